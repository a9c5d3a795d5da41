using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Game.General;

/// <summary>An ejected shell: falls as a physics body for <see cref="life"/> seconds, then stays where it lies.</summary>
public sealed class ShellController : Component
{
    public Rigidbody2D? rb;
    public float life = 1.2f;
    public float currentLife;

    protected override void Awake() => rb ??= GetComponent<Rigidbody2D>();

    protected override void OnEnable()
    {
        currentLife = life;
        if (rb is not null) rb.BodyType = RigidbodyType2D.Dynamic;
    }

    protected override void Update()
    {
        currentLife -= Time.DeltaTime;
        if (currentLife <= 0 && rb is not null) rb.BodyType = RigidbodyType2D.Static;
    }
}
