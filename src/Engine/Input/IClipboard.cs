namespace Dunmarrow.Engine.Input;

/// <summary>The system clipboard's text, as copy and paste in text fields use it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}
