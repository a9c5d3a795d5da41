namespace Dunmarrow.Netcode;

/// <summary>Who may send a server call. The host refuses and logs a call from anyone else.</summary>
public enum Sender
{
    /// <summary>Only the host itself (its own code, calling inline).</summary>
    Host,

    /// <summary>The phone that owns the object, or the host.</summary>
    Owner,

    /// <summary>Any admitted phone.</summary>
    Anyone,
}
