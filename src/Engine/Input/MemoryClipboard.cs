namespace Dunmarrow.Engine.Input;

/// <summary>A clipboard of this world alone, for runs without a desktop (headless, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;

    public string? GetText() => text;

    public void SetText(string text) => this.text = text;
}
