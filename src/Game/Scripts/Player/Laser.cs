/*
 * Sets the aim line's length in each LateUpdate: it picks a reach from the stick and the aim
 * toggle, casts a ray that far along the facing, and scales the line to the hit it keeps.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.Player;

/// <summary>The owner's aim line, stretched to the first obstacle along its facing.</summary>
public sealed class Laser : Component
{
    public const float AimedLength = 3.6f;
    public const float HipLength = 2.1f;

    public int layersToHit = (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle) | (1 << GameLayers.Bots) | (1 << GameLayers.Player);
    public float laserDistance = 3.5f;
    public bool Aiming;
    public FixedJoystick? ShootJoystick;

    /// <summary>Collider of the soldier carrying the laser, which the line passes through.</summary>
    public Collider2D? Own;

    /// <summary>
    /// Reused for each cast to avoid a new array per frame; at most four hits are looked at, the
    /// carrier's own collider included.
    /// </summary>
    private readonly RaycastHit2D[] hits = new RaycastHit2D[4];

    protected override void Start() => ShootJoystick ??= SceneObjects.Named<FixedJoystick>("Fixed Joystick Shoot");

    public void AimController()
    {
        Aiming = !Aiming;
        laserDistance = Aiming ? AimedLength : HipLength;
    }

    protected override void LateUpdate()
    {
        // A deflected stick gives the long reach even with the toggle off. Once it is centred, the
        // reach drops to 2.1 unless Aiming holds it.
        if (ShootJoystick is { } stick && (stick.Horizontal != 0 || stick.Vertical != 0)) laserDistance = AimedLength;
        else if (!Aiming) laserDistance = HipLength;
        float length = laserDistance;
        int count = Physics2D.RaycastAll(Transform.Position, Transform.Right, laserDistance, layersToHit, hits);
        // Takes the first hit that is not the carrier, which relies on hits being ordered nearest
        // first. With none left, the line keeps its full reach.
        for (int i = 0; i < count; i++)
        {
            if (hits[i].Collider == Own) continue;
            length = hits[i].Distance;
            break;
        }
        Transform.LocalScale = new System.Numerics.Vector2(length, Transform.LocalScale.Y);
    }
}
