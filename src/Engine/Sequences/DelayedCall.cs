namespace Dunmarrow.Engine.Sequences;

internal sealed class DelayedCall
{
    public Component? Owner;
    public string? MethodName;
    public Action Action = null!;
    public float At;

    /// <summary>The frame it was scheduled in.</summary>
    public int Frame;
    public float Rate = -1;
    public bool Cancelled;
}
