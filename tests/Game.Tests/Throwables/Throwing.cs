using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.Tests.Soldier;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Tests.Throwables;

/// <summary>Helpers of the throwable tests: an open match off the map, the soldiers' pouches and the items each phone holds.</summary>
public static class Throwing
{
    /// <summary>Open ground off the map, where no wall stands.</summary>
    public static readonly Vector2 Yard = new(40, 40);

    /// <summary>A hosted match that has opened, with the host (Anvil) and the joiners, and its controls showing.</summary>
    public static SoldierMatch Opened(int mode = 0, params string[] joiners)
    {
        var match = new SoldierMatch(mode, "Anvil", joiners);
        match.StartMatch();
        // The arena lies off the map, where the host's check of the owners' moves would hold every soldier
        // back; these tests are about the throwables, so the host takes the moves as they come.
        foreach (var client in match.Host.Net.ConnectedClientsList)
            match.Of<Netcode.Components.NetworkTransform>(match.Host, client.ClientId).Check = null;
        // The soldier's controls come up in the frame after the match opens.
        match.Phones.Step();
        return match;
    }

    public static TacticalThrowableSystem Pouch(this SoldierMatch match, MatchPhone phone, MatchPhone? of = null) =>
        match.Of<TacticalThrowableSystem>(phone, match.ClientOf(of ?? phone));

    /// <summary>The spawned items of one kind on a phone.</summary>
    public static List<T> Items<T>(this MatchPhone phone) where T : NetworkBehaviour
    {
        using var _ = phone.World.Enter();
        return [.. phone.Net.SpawnedObjects.Values.Select(o => o.GetComponent<T>()).OfType<T>()];
    }

    /// <summary>The host lays an item of <paramref name="template"/> for <paramref name="owner"/> where it is wanted.</summary>
    public static T SpawnOnHost<T>(this SoldierMatch match, Template template, Vector2 at, ulong owner) where T : NetworkBehaviour
    {
        T item = null!;
        match.OnHost(() =>
        {
            var go = GameObject.Instantiate(template, at, 0);
            go.GetComponent<NetworkObject>()!.SpawnWithOwnership(owner);
            item = go.GetComponent<T>()!;
        });
        return item;
    }

    /// <summary>Steps until <paramref name="item"/>'s copy is on every phone.</summary>
    public static void UntilEveryPhoneHolds<T>(this SoldierMatch match, T item) where T : NetworkBehaviour =>
        match.Phones.StepUntil(() => match.Phones.All.All(p => p.Items<T>().Any(i => i.NetworkObjectId == item.NetworkObjectId)), "item on every phone");
}
