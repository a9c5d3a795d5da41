namespace Dunmarrow.Netcode;

/// <summary>
/// Which phones the host sends a synchronised object's samples (its position, pose and animation) to. The
/// game supplies it from what each phone's player could see; the layer sends a phone the newest samples
/// the moment it is interested again. Without one, every phone gets every object's samples.
/// </summary>
public interface ISampleInterest
{
    /// <summary>Whether the phone of client <paramref name="observer"/> is to be sent the samples of <paramref name="subject"/> now.</summary>
    bool Wants(ulong observer, NetworkObject subject);
}
