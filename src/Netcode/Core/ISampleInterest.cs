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

    /// <summary>
    /// Whether the phone wants the samples, and whether it may draw the object soon: one it wants but will
    /// not draw gets them at a lower rate. By default every wanted object is drawn.
    /// </summary>
    SampleWant Want(ulong observer, NetworkObject subject) => Wants(observer, subject) ? SampleWant.Drawn : SampleWant.None;
}

/// <summary>What a phone does with an object's samples.</summary>
public enum SampleWant : byte
{
    /// <summary>Not sent: the object waits out of the way there.</summary>
    None,

    /// <summary>Sent, but not drawn there (known only for the phone's own account, such as a team mate's sight): at a lower rate.</summary>
    Undrawn,

    /// <summary>Sent at the full rate: the phone may draw it.</summary>
    Drawn,
}
