using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>The armed mine's red blink, shown on its owner's phone only, so he knows where his mines wait.</summary>
public sealed class MineLight : Component
{
    public const float Period = 0.9f;
    public const float OnShare = 0.25f;

    public LandMine? Mine;
    public SpriteRenderer? Led;
    public SpriteRenderer? Glow;

    /// <summary>Whether the light is lit this frame.</summary>
    public bool Lit { get; private set; }

    protected override void LateUpdate()
    {
        bool armed = Mine is { IsOwner: true, IsShown: true, ExplodeReady.Value: true, AlreadyExplode.Value: false };
        Lit = armed && Time.GameTime % Period < Period * OnShare;
        if (Led is not null) Led.Visible = Lit;
        if (Glow is not null) Glow.Visible = Lit;
    }
}
