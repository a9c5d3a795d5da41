namespace Dunmarrow.Netcode;

/// <summary>A moment on the network's clock, in seconds since the host started.</summary>
public readonly record struct NetworkTime(double Time)
{
    public float TimeAsFloat => (float)Time;
}
