namespace Dunmarrow.Engine.Navigation;

/// <summary>
/// Points the <see cref="NavAgent"/> on its object at <see cref="target"/> every frame. With no target (or
/// one that was destroyed) it leaves the destination alone: the agent finishes walking to the last place
/// it was sent and stops there.
/// </summary>
public sealed class DestinationFollower : Component
{
    public Transform? target;

    private NavAgent? agent;

    public NavAgent? Agent => agent ??= GetComponent<NavAgent>();

    protected override void Awake() => agent = GetComponent<NavAgent>();

    protected override void Update()
    {
        if (target is null) return;
        if (target.GameObject.Destroyed)
        {
            target = null;
            return;
        }
        if (Agent is { } a) a.destination = target.Position;
    }
}
