using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>
/// The marker of a hit taken: a chevron on a ring around the player's soldier, pointing toward where
/// the shot came from, fading with the edge flash. The shot is told apart from the hit: the tracer of a
/// bot comes before its hit, a soldier's hit report after it, so either order matches within a moment.
/// </summary>
public sealed class HitIndicator : Component
{
    public const float Seconds = 0.8f;

    /// <summary>How far apart a hit and the report of the shot that made it may come.</summary>
    public const float MatchSeconds = 0.4f;

    /// <summary>How near the soldier a shot must end to be the one that hit him, in metres.</summary>
    public const float Reach = 1.2f;

    /// <summary>The ring's radius on the 1280×720 canvas.</summary>
    public const float Radius = 150;

    public Image? Marker;

    /// <summary>Chevrons pointing up, then turned clockwise in equal steps.</summary>
    public TextureData[] Chevrons = [];

    private Transform? target;
    private float shown = float.NegativeInfinity;
    private Vector2 shotFrom, shotEnd;
    private float shotAt = float.NegativeInfinity;
    private Vector2? source;

    public static HitIndicator? Instance => Singleton<HitIndicator>.Instance;

    /// <summary>Where the last hit came from, in the world; null when no shot matched it.</summary>
    public Vector2? Source => Visible ? source : null;

    public bool Visible => Time.GameTime - shown < Seconds;

    protected override void Awake() => Singleton<HitIndicator>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>The local soldier was hit.</summary>
    public void Hit(Transform soldier)
    {
        target = soldier;
        shown = Time.GameTime;
        source = Matches(shotAt, shotEnd) ? shotFrom : null;
    }

    /// <summary>A shot seen on this phone, from its muzzle to where it ended.</summary>
    public void ReportShot(Vector2 from, Vector2 end)
    {
        (shotFrom, shotEnd, shotAt) = (from, end, Time.GameTime);
        if (Visible && source is null && Matches(shown, end)) source = from;
    }

    private bool Matches(float at, Vector2 end) =>
        Time.GameTime - at <= MatchSeconds && target is not null && Vector2.Distance(end, target.Position) <= Reach;

    protected override void LateUpdate()
    {
        if (Marker is null) return;
        bool show = Source is { } from && target is not null && Chevrons.Length > 0;
        if (Marker.GameObject.ActiveSelf != show) Marker.GameObject.SetActive(show);
        if (!show) return;
        var direction = ScreenDirection(Source!.Value - target!.Position);
        if (direction == Vector2.Zero) return;
        // Up on the canvas is y up; the chevrons turn clockwise from up.
        float angle = MathF.Atan2(direction.X, direction.Y);
        int step = (int)MathF.Round(angle / (2 * MathF.PI) * Chevrons.Length);
        Marker.Texture = Chevrons[((step % Chevrons.Length) + Chevrons.Length) % Chevrons.Length];
        Marker.GetComponent<RectTransform>()!.AnchoredPosition = direction * Radius;
        Marker.Color = Marker.Color.WithAlpha(Math.Clamp(1 - (Time.GameTime - shown) / Seconds, 0, 1));
    }

    /// <summary>A world direction as the camera shows it (it turns with the soldier), canvas y up.</summary>
    private Vector2 ScreenDirection(Vector2 world)
    {
        if (world.LengthSquared() < 1e-6f) return Vector2.Zero;
        var size = World.Ui.ScreenSize;
        if (Camera.Main is not { } camera || size.X <= 0 || size.Y <= 0) return Vector2.Normalize(world);
        var view = camera.ViewOn(size.X, size.Y);
        var screen = view.WorldToScreen(target!.Position + Vector2.Normalize(world)) - view.WorldToScreen(target.Position);
        return screen.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(new Vector2(screen.X, -screen.Y));
    }
}
