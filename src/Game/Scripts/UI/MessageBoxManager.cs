using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Temporary: replaced by the menu branch's version.</summary>
public sealed class MessageBoxManager : Component
{
    public static MessageBoxManager? Instance => Singleton<MessageBoxManager>.Instance;

    public void ShowMessage(string message, Action? onOk = null) => Debug.Log(message);
}
