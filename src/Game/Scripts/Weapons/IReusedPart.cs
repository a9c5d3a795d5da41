namespace Dunmarrow.Game.Weapons;

/// <summary>
/// A part of a thrown item the host keeps for the next throw (<see cref="ThrownItemPool"/>): it makes ahead
/// what its first use would make, and puts itself back as a new item has it.
/// </summary>
public interface IReusedPart
{
    /// <summary>Once, when the item is made for the pool.</summary>
    void Warm() { }

    /// <summary>Before the item is thrown again, while it is switched off and not spawned.</summary>
    void Reuse();
}
