namespace Dunmarrow.Game.Launch;

/// <summary>A game option whose value is out of its range: the program tells why and does not start.</summary>
public sealed class LaunchOptionsException(string message) : ArgumentException(message);
