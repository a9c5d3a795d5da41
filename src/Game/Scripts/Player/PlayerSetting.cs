using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Player;

/// <summary>A human player's replicated identity and match statistics, written only by the host.</summary>
public sealed partial class PlayerSetting : NetworkBehaviour
{
    public readonly NetworkVariable<bool> IsWinner = new();
    public readonly NetworkVariable<bool> IsMvp = new();
    public readonly NetworkVariable<short> KillsVariable = new();
    public readonly NetworkVariable<short> DeathsVariable = new();
    public readonly NetworkVariable<short> StreakVariable = new();
    public readonly NetworkVariable<FixedString32> PlayerName = new();

    public bool StatSave;
    public float SaveCountdownTimer = 1.5f;

    public override void OnNetworkSpawn()
    {
        if (!IsServer) return;
        var data = GameObject.FindObjectOfType<IPlayerDataSource>(includeInactive: true)?.GetPlayerData(OwnerClientId);
        if (data is not null) PlayerName.Value = new FixedString32(data.PlayerName);
        if (GetComponent<Health.Health>() is { } health) health.Killed += CountDeath;
    }

    public override void OnNetworkDespawn()
    {
        if (IsServer && GetComponent<Health.Health>() is { } health) health.Killed -= CountDeath;
    }

    /// <summary>The host counts a death when it happens, whatever the dead soldier's phone reports.</summary>
    private void CountDeath()
    {
        DeathsVariable.Value++;
        StreakVariable.Value = 0;
    }

    protected override void OnEnable()
    {
        KillsVariable.OnValueChanged += OnKillsChanged;
        DeathsVariable.OnValueChanged += OnDeathsChanged;
    }

    protected override void OnDisable()
    {
        KillsVariable.OnValueChanged -= OnKillsChanged;
        DeathsVariable.OnValueChanged -= OnDeathsChanged;
    }

    [ServerRpc(Sender.Host)]
    public void AddKillCountServerRpc()
    {
        if (!RouteServerRpc()) return;
        KillsVariable.Value++;
        StreakVariable.Value++;
    }

    /// <summary>The owner's report of his death, which the host has counted already: taken once per death, refused otherwise.</summary>
    [ServerRpc(Sender.Owner)]
    public void AddDeathCountServerRpc()
    {
        if (!RouteServerRpc()) return;
        if (GetComponent<Health.Health>() is { } health && !health.Respawn.TakeDeathReport())
            NetworkManager!.Refuse(OwnerClientId, "a death report without a death");
    }

    /// <summary>The host's part of a match reset: flags and counters cleared, the streak kept.</summary>
    public void ResetForNewMatch()
    {
        IsWinner.Value = false;
        IsMvp.Value = false;
        KillsVariable.Value = 0;
        DeathsVariable.Value = 0;
    }

    private void OnKillsChanged(short previous, short current)
    {
        if (!IsOwner || InGameUIManager.Instance is not { } hud) return;
        if (hud.MyKillUI is not null) hud.MyKillUI.Text = current.ToString(System.Globalization.CultureInfo.InvariantCulture);
        hud.PlayScoreAdd();
    }

    private void OnDeathsChanged(short previous, short current)
    {
        if (!IsOwner || InGameUIManager.Instance is not { } hud) return;
        if (hud.MyDeathUI is not null) hud.MyDeathUI.Text = current.ToString(System.Globalization.CultureInfo.InvariantCulture);
        hud.PlayDeathAdd();
    }

    /// <summary>The end-of-match countdown: once per match, 1.5 s after the end, re-armed by a new match.</summary>
    protected override void LateUpdate()
    {
        if (!IsOwner || GameTimer.Instance is not { } timer) return;
        if (!timer.GameOver.Value)
        {
            if (!StatSave) return;
            StatSave = false;
            SaveCountdownTimer = 1.5f;
            if (InGameUIManager.Instance?.Notif is { } notif) notif.Text = "";
            return;
        }
        if (SaveCountdownTimer >= 0)
        {
            SaveCountdownTimer -= Time.DeltaTime;
            return;
        }
        if (StatSave || MainMenuController.Instance is not { } menu) return;
        ConvertMatch(menu);
    }
}
