using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>The sign-in choices, <c>SignInOptionCanvas</c>: with a Dunmarrow ID, or as this machine's guest.</summary>
public static class SignInOptionsBuilder
{
    public static readonly Vector2 Size = new(640, 320);

    public static void Build(World world, AccountRefs a)
    {
        var window = MenuWindowBuilder.Build(world, "SignInOptionCanvas", "SIGN IN", Size, MenuWindowBuilder.PopUpSortOrder);
        a.SignInOptionCanvas = window.Root;
        a.SignInOptionCloseButton = window.Close;
        // The choice buttons find their parts among active objects; the window hides again below.
        window.Root.SetActive(true);
        a.ManualSignInButton = MenuTheme.ChoiceButton(window.Panel, "ManualSignInButton", "DUNMARROW ID", "Your account and progress on every machine", primary: true)
            .Row(120, 76, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        a.GuestSignInButton = MenuTheme.ChoiceButton(window.Panel, "GuestSignInButton", "GUEST", "An account bound to this machine; bind it later")
            .Row(206, 76, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        window.Root.SetActive(false);
    }
}
