using Dunmarrow.Engine.Input;
using Raylib_cs;

namespace Dunmarrow.Desktop.Ui;

/// <summary>The desktop's clipboard, through the window library; needs the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        try
        {
            return Raylib.GetClipboardText_();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Nothing readable on the clipboard (another program holds no text).
            return null;
        }
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
