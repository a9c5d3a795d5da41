/*
 * Turns a phone's clients, spawned objects, soldier values and match values into one text, so a
 * plain string comparison shows whether anything in it changed. Transform positions and animator
 * state are not included.
 */
namespace Dunmarrow.Netcode.Tests.Support;

/// <summary>Everything replicated on a phone, written out so two moments can be compared.</summary>
public static class StateSnapshot
{
    public static string Of(Phone phone)
    {
        var lines = new List<string> { $"clients {string.Join(",", phone.Net.ConnectedClientsIds)}" };
        // Sorted by id, so the order in which the world finds objects cannot make equal states
        // differ.
        foreach (var obj in phone.Find<NetworkObject>().Where(o => o.IsSpawned).OrderBy(o => o.NetworkObjectId))
            lines.Add($"#{obj.NetworkObjectId} {obj.GameObject.Name} owner {obj.OwnerClientId}");
        foreach (var s in phone.Find<Soldier>().Where(s => s.IsSpawned).OrderBy(s => s.NetworkObjectId))
            lines.Add($"#{s.NetworkObjectId} {s.IsDead.Value} {s.Health.Value} {s.Kills.Value} {s.Score.Value} {s.Speed.Value} {s.Spot.Value} {s.Tint.Value} {s.PlayerName.Value} calls {s.Calls.Count}");
        var m = phone.Match;
        lines.Add($"match {m.IsGameStarted.Value} {m.GameMode.Value} {m.TargetScore.Value} {m.Headline.Value} {m.Announced.Count}");
        return string.Join("\n", lines);
    }
}
