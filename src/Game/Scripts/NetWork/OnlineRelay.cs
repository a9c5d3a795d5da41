using Dunmarrow.Engine;

namespace Dunmarrow.Game.NetWork;

/// <summary>Online matchmaking over lobbies and the relay.</summary>
public sealed class OnlineRelay : Component
{
    public static OnlineRelay? Instance => Singleton<OnlineRelay>.Instance;

    public bool InLobby { get; private set; }

    protected override void Awake() => Singleton<OnlineRelay>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>Leaves the joined lobby, if any; harmless when none was joined.</summary>
    public void LeaveLobby()
    {
        if (!InLobby) return;
        InLobby = false;
    }
}
