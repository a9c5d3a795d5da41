namespace Dunmarrow.Engine.Sequences;

internal sealed class DelayedCall
{
    public Component? Owner;
    public string? MethodName;
    public Action Action = null!;
    public float At;
    public float Rate = -1;
    public bool Cancelled;
}
