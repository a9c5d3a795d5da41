using Dunmarrow.Engine;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// Plays a pooled effect once it has been placed. Taking an item from a pool switches it on where it was;
/// the caller then moves it, and only that move starts the show, so items switched on while the pools fill
/// never flash at the pool's corner.
/// </summary>
public sealed class EffectPlayer : Component
{
    private readonly List<IEffectPiece> pieces = [];
    private uint versionWhenTaken;
    private float age = -1;

    public bool Playing => age >= 0;

    public EffectPlayer Add(IEffectPiece piece)
    {
        pieces.Add(piece);
        return this;
    }

    /// <summary>Makes what the first show would make, so that an effect kept for reuse shows without allocating.</summary>
    public void Warm()
    {
        foreach (var piece in pieces) piece.Warm();
    }

    // Pooled effects are switched on for a moment while their pool fills: what the first show needs is made then.
    protected override void Start() => Warm();

    protected override void OnEnable()
    {
        versionWhenTaken = Transform.Version;
        age = -1;
        foreach (var piece in pieces) piece.Hide();
    }

    protected override void OnDisable()
    {
        foreach (var piece in pieces) piece.Hide();
    }

    protected override void LateUpdate()
    {
        if (age < 0)
        {
            if (Transform.Version == versionWhenTaken) return;
            age = 0;
            foreach (var piece in pieces) piece.Begin(this);
        }
        else
        {
            age += Time.DeltaTime;
        }
        foreach (var piece in pieces) piece.Tick(age);
    }
}
