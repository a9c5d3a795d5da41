/*
 * Covers the way from the launcher through the loader to the main scene, and the state in which
 * that scene opens. The first test samples the loader's progress frame by frame; the others start
 * from GameHarness.StartGame. They check that the message box is a single lasting object, that the
 * scene's references and looked-up names are in place, and that only the mode choice is on show. A
 * change to scene building or object names is likely to be noticed here first.
 */
using System.Reflection;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Scenes;

public class StartupChainTests
{
    [Fact]
    public void Launcher_opens_the_loader_whose_progress_reaches_100_percent_before_the_main_scene()
    {
        var h = new GameHarness();
        // With no arguments, Configure must pick the launcher as the first scene. It returns only
        // the index, so the test loads that scene itself.
        Assert.Equal(GameScenes.Launcher, GameBoot.Configure(h.World, []));
        h.World.Scenes.LoadSceneNow(GameScenes.Launcher);
        h.Step(2);
        Assert.Equal(GameScenes.Loader, h.World.Scenes.ActiveSceneIndex);

        var texts = new List<string>();
        var values = new List<float>();
        // Samples are taken before each step, so the last one belongs to the final frame in which
        // the loader was active. The limit of 60 frames keeps a stuck loader from hanging the
        // test; the scene check after the loop then fails.
        for (int i = 0; i < 60 && h.World.Scenes.ActiveSceneIndex == GameScenes.Loader; i++)
        {
            using (h.World.Enter())
            {
                var loader = GameObject.FindObjectOfType<MySceneLoader>()!;
                texts.Add(loader.progressText!.Text);
                values.Add(loader.slider!.Value);
            }
            h.Step();
        }

        Assert.Equal(GameScenes.Main, h.World.Scenes.ActiveSceneIndex);
        Assert.Equal("100%", texts[^1]);
        Assert.Equal(1f, values[^1]);
        // Comparing the samples with their sorted copy shows that progress never falls. Equal
        // neighbours are allowed: 0, 0.5, 0.5, 1 would pass.
        Assert.Equal(values.Order(), values);
        Assert.Contains("0%", texts);
        Assert.True(DisplaySettings.Of(h.World).KeepScreenOn);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_message_box_is_made_once_and_survives_leaving_to_the_loader_and_back()
    {
        var h = new GameHarness();
        h.StartGame();
        var box = Get(h);
        Assert.NotNull(box);
        // The text serves as a mark: finding it later on the same object shows that the box kept
        // its state and was not rebuilt.
        box.ShowMessage("still here");

        using (h.World.Enter()) h.World.Scenes.LoadScene(GameScenes.Loader);
        h.RunToMainScene();

        Assert.Same(box, Get(h));
        Assert.False(box.Destroyed);
        Assert.Equal("still here", box.messageText!.Text);
        using (h.World.Enter())
        {
            // Inactive objects are counted too, because a hidden second copy would otherwise go
            // unnoticed.
            Assert.Single(GameObject.FindObjectsOfType<MessageBoxManager>(includeInactive: true));
            Assert.Single(GameObject.FindObjectsOfType<FPSManager>(includeInactive: true));
        }
        h.AssertNoErrors();
    }

    [Fact]
    public void Every_reference_of_the_main_scene_is_set_and_named_as_the_game_looks_it_up()
    {
        var h = new GameHarness();
        var refs = h.StartGame();
        // Reflection reads every public property, so one added to MainSceneRefs later is covered
        // without changing this test. The names are collected so that a failure lists what is
        // missing.
        var missing = typeof(MainSceneRefs).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetValue(refs) is null).Select(p => p.Name).ToList();
        Assert.Empty(missing);

        // These names and the tag are part of the contract with code that finds objects by string,
        // so renaming one in the scene breaks a lookup without a compile error.
        Assert.Equal("BroadcastUI", refs.BroadCastUI.Name);
        Assert.Equal("GameDetails", refs.GameDetails.Name);
        Assert.Equal("ServerLocalhost", refs.ServerLocalhost.Name);
        Assert.Equal("V Cam Main", refs.FollowCamera.GameObject.Tag);
        GameObject row;
        // The cells are looked for in a copy of the template, as a results row is made by copying,
        // so their names and labels must survive Instantiate.
        using (h.World.Enter()) row = refs.PanelWinnerTemplate.Instantiate(refs.NotificationUI.Transform);
        foreach (var cell in (string[])["SB_Player", "SB_Kills", "SB_Deaths"])
            Assert.NotNull(GlobalVelbrook.GetChildObject(row, cell)?.GetComponent<Label>());
        Assert.NotNull(refs.NotificationUI.Transform.Find("RestartButton"));
        // The order matters as well as the words, because the mode is held as an index: 0 is Free
        // For All.
        Assert.Equal(["Free For All", "Team Deathmatch"], refs.GameModeInput.ValueSelectionList);
    }

    [Fact]
    public void The_menu_opens_on_the_mode_choice_with_match_screens_hidden()
    {
        var h = new GameHarness();
        var refs = h.StartGame();
        // Panels that should be seen are checked through their parents as well, since an active
        // panel under a hidden one is invisible. For those that should be hidden, their own flag
        // being off is enough.
        Assert.True(refs.ServerSelection.ActiveInHierarchy);
        Assert.True(refs.MenuSelection.ActiveInHierarchy);
        Assert.False(refs.MenuLocalSelection.ActiveSelf);
        Assert.False(refs.MenuLocalHostSelection.ActiveSelf);
        Assert.False(refs.IngameUI.ActiveSelf);
        Assert.False(refs.LoadingScreenUI.ActiveSelf);
        Assert.False(refs.aiSetup.ActiveSelf);
        Assert.False(refs.leafParticles.ActiveSelf);
        Assert.True(refs.OnlineButton.IsInteractable);
        // One combined check: a single window left open makes the whole expression true and fails
        // the test.
        Assert.False(refs.RanksMainCanvas.ActiveSelf || refs.OfflineRankingWindow.ActiveSelf || refs.PerkShopWindow.ActiveSelf || refs.IngameConsole.ActiveSelf || refs.HouseAd.IsShowing);
        Assert.Equal("0", refs.GameModeInput.CurrentValueIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static MessageBoxManager Get(GameHarness h)
    {
        // The ! operator only quiets the compiler, so a missing box still arrives as null and is
        // caught by the caller's Assert.NotNull.
        return MessageBoxManager.Of(h.World)!;
    }
}
