/*
 * Assembles the settings window from a shared menu window, its tabs and pages, and returns the
 * handles that opening and closing code needs. The SettingsWindow component on the root is created
 * first, because the page builders store their controls in it. The prompt comes after the keys
 * page, whose component it fills.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI.Settings;

namespace Dunmarrow.Game.Scenes.Settings;

/// <summary>
/// The settings window: a menu window with a row of tabs under the heading and one page per tab
/// (mouse, keys, sound, display), and the key prompt above it.
/// </summary>
public static class SettingsWindowBuilder
{
    public static readonly Vector2 Size = new(960, 600);
    public const float TabsTop = 98;
    /// <summary>
    /// Tabs end at 98 + 48 = 146, which leaves 18 above the pages.
    /// </summary>
    public const float PageTop = 164;
    /// <summary>
    /// Positions here decide which page a tab shows, and Build fills pages by fixed index, so
    /// reordering titles means changing those calls too.
    /// </summary>
    public static readonly string[] TabTitles = ["MOUSE", "KEYS", "SOUND", "DISPLAY"];

    public sealed record Screen(GameObject Root, Button Close, SettingsWindow Window, KeyBindingsPage Keys, GameObject Prompt, Button PromptClose);

    public static Screen Build(World world)
    {
        var window = MenuWindowBuilder.Build(world, "SettingsCanvas", "SETTINGS", Size);
        var settings = window.Root.AddComponent<SettingsWindow>();
        settings.Tabs = [.. TabTitles.Select((title, i) => Tab(window.Panel, title, i))];
        // ToArray runs the query once; enumerating it again would create a second set of page
        // elements.
        var pages = TabTitles.Select(title => Ui.Element(window.Panel, "Page" + title).Stretch(0, PageTop, 0, 0)).ToArray();
        settings.Pages = [.. pages.Select(p => p.GameObject)];
        SettingsPagesBuilder.Mouse(pages[0], settings);
        var keys = KeysPageBuilder.Build(pages[1]);
        SettingsPagesBuilder.Sound(pages[2], settings);
        SettingsPagesBuilder.Display(pages[3], settings);
        var prompt = KeysPageBuilder.Prompt(world, keys);
        for (int i = 0; i < settings.Tabs.Length; i++)
        {
            // A for loop has one shared i, so without this copy a click on any tab would ask for
            // page 4, past the end.
            int page = i;
            settings.Tabs[i].OnClick.AddListener(() => settings.ShowPage(page));
        }
        return new Screen(window.Root, window.Close, settings, keys, prompt.Root, prompt.Close);
    }

    private static Button Tab(Image panel, string title, int index)
    {
        var tab = Ui.Button(panel, "Tab" + title, title).Place(Alignment.TopLeft, new Vector2(MenuTheme.PanelPadding + index * 178, -TabsTop), new Vector2(168, 48));
        tab.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 19;
        return tab;
    }
}
