using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.General;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Weapons;

/// <summary>The owner's throw: pause, stock and clear space, then the host's call or the local glow stick.</summary>
public sealed partial class TacticalThrowableSystem
{
    public const float ClearAhead = 0.03f;
    public const float PopupSeconds = 1.5f;
    public const float StickAhead = 0.1f;

    /// <summary>Radius of the space in front of the muzzle that must be clear.</summary>
    public float rad = 0.1f;

    // Scene data
    public int obstructionMask;
    public Transform? firePoint;
    public Template? TooClosePopup;

    // Found on the local player's phone
    public Transform? NotificationCanvas;

    /// <summary>The throw button.</summary>
    public void ThrowTrigger()
    {
        // A dead soldier's pouch is switched off; so is every throw once the button reads "DISABLED".
        if (!IsOwner || !IsActiveAndEnabled || isDisable) return;
        if (GameTimer.Instance is not { isGameStarted.Value: true, GameOver.Value: false }) return;
        float now = Time.GameTime;
        if (now < ThrowInterval || CurrentStock <= 0)
        {
            if (now >= ThrowInterval && CurrentStock == 0) BeginFade();
            return;
        }
        if (!IsNoObstruction())
        {
            ShowTooClose();
            return;
        }
        CurrentStock--;
        ThrowInterval = now + ThrowPause;
        UpdateStock();
        float sent = NetworkManager?.LocalTime.TimeAsFloat ?? 0;
        switch (Selected)
        {
            case ThrowableType.Grenade:
                PlayClip(1);
                ThrowGrenadeServerRpc(sent);
                break;
            case ThrowableType.Smoke:
                PlayClip(1);
                ThrowSmokeServerRpc(sent);
                break;
            case ThrowableType.GlowStick:
                PlayClip(1);
                ThrowGlowStick();
                break;
            case ThrowableType.LandMine:
                PlayClip(2);
                ThrowLandMineServerRpc(sent);
                break;
        }
    }

    /// <summary>Whether the space just in front of the muzzle is free of walls.</summary>
    public bool IsNoObstruction()
    {
        var muzzle = firePoint ?? Transform;
        return Physics2D.OverlapCircle(muzzle.Position + muzzle.Right * ClearAhead, rad, obstructionMask) is null;
    }

    private void ShowTooClose()
    {
        if (TooClosePopup is null) return;
        var popup = GameObject.Instantiate(TooClosePopup, Transform.Position, 0, NotificationCanvas);
        GameObject.Destroy(popup, PopupSeconds);
    }

    /// <summary>A glow stick from this phone's own pool: nobody else sees it.</summary>
    private void ThrowGlowStick()
    {
        if (ObjectPooler.Instance is not { poolGlowStick: { } pool } pooler) return;
        var stick = pool.Get();
        var muzzle = firePoint ?? Transform;
        stick.Transform.SetPositionAndRotation(muzzle.Position + muzzle.Right * StickAhead, Transform.Rotation);
        // Handed back by the pooler itself, which stays on while this soldier is dead.
        pooler.StartCoroutine(pooler.ReleasePoolGlowStick(stick));
    }
}
