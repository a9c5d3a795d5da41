/*
 * Shakes the local player's follow camera by raising the gains of its noise and zeroing them when
 * a timer runs out. Start finds the camera and subscribes HitShake to the soldier's Health event,
 * ShakeCam starts a burst, and Update ends it.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game;

/// <summary>The follow camera's shake: a burst of noise that dies away after its time.</summary>
public sealed class CameraShake : Netcode.NetworkBehaviour
{
    public const float HitAmplitude = 2f;
    public const float Frequency = 5f;
    public const float HitSeconds = 0.2f;

    /// <summary>The last one started, of the current world.</summary>
    public static CameraShake? instance
    {
        get => Singleton<CameraShake>.Instance;
        private set => Singleton<CameraShake>.Instance = value;
    }

    public VirtualCamera? vmCam;
    public CameraNoise? cbc;
    public float shakeTimer;

    protected override void Start()
    {
        instance = this;
        // Other players' soldiers stop here, so their cbc is not set by Start and ShakeCam and
        // Update return early for them.
        if (!IsLocalPlayer) return;
        vmCam = SceneObjects.Tagged<VirtualCamera>("V Cam Main");
        cbc = vmCam?.Noise;
        if (GetComponent<Health.Health>() is { } health) health.CameraShakeFx += HitShake;
    }

    protected override void OnDestroy()
    {
        World.Instances.Clear(this);
        if (GetComponent<Health.Health>() is { } health) health.CameraShakeFx -= HitShake;
    }

    public void ShakeCam(float intensity, float time)
    {
        if (cbc is null) return;
        cbc.AmplitudeGain = intensity;
        cbc.FrequencyGain = Frequency;
        // Replaces the time left and does not add to it, so a second hit 0.1 s into a 0.2 s shake
        // ends it at 0.3 s.
        shakeTimer = time;
    }

    public void HitShake()
    {
        if (IsOwner) ShakeCam(HitAmplitude, HitSeconds);
    }

    protected override void Update()
    {
        if (!IsOwner || cbc is null || shakeTimer <= 0) return;
        shakeTimer -= Time.DeltaTime;
        // Only the Update in which the timer crosses zero writes the gains; later ones stop at the
        // check above.
        if (shakeTimer > 0) return;
        cbc.AmplitudeGain = 0;
        cbc.FrequencyGain = 0;
    }
}
