using Dunmarrow.Engine;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes.Settings;

/// <summary>
/// Puts the settings window in the main scene: opened by the menu's and the match's settings buttons,
/// closed by its own button or Escape (the key prompt first), and the match's controls told to leave
/// the pointer free while it shows.
/// </summary>
public static class SettingsSetup
{
    public static void Attach(World world, MainSceneRefs r)
    {
        var screen = SettingsWindowBuilder.Build(world);
        r.Settings = screen;
        void Open() => screen.Root.SetActive(true);
        void Close()
        {
            screen.Keys.Cancel();
            screen.Root.SetActive(false);
        }
        r.SettingsButton.OnClick.AddListener(Open);
        r.MatchSettingsButton.OnClick.AddListener(Open);
        screen.Close.OnClick.AddListener(Close);
        if (r.SceneComponents.GetComponent<MainSceneKeys>() is { } keys)
        {
            keys.windows.Insert(0, (screen.Root, Close));
            keys.windows.Insert(0, (screen.Prompt, screen.Keys.Cancel));
        }
        if (GameObject.FindObjectOfType<Soldier.MatchControls>(includeInactive: true) is { } controls) controls.SettingsWindow = screen.Root;
    }
}
