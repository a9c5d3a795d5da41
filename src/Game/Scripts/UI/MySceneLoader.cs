using System.Collections;
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>Loads a scene in the background behind a progress bar and a percentage.</summary>
public sealed class MySceneLoader : Component
{
    /// <summary>The engine's background load reports at most this much until it builds the scene.</summary>
    public const float ReadyProgress = 0.9f;

    public GameObject? loadingScreen;
    public Slider? slider;
    public Label? progressText;

    /// <summary>The scene this loader opens when it starts.</summary>
    public int sceneIndex = Scenes.GameScenes.Main;

    protected override void Start() => LoadLevel(sceneIndex);

    public void LoadLevel(int sceneIndex) => StartCoroutine(LoadAscynchronously(sceneIndex));

    private IEnumerator LoadAscynchronously(int index)
    {
        if (!World.Scenes.HasScene(index))
        {
            World.Log.Write($"Scene {index} does not exist; nothing to load");
            yield break;
        }
        var load = World.Scenes.LoadSceneAsync(index);
        // The scene opens one frame after the bar is full, so the player sees it reach 100%.
        load.AllowSceneActivation = false;
        bool shownFull = false;
        loadingScreen?.SetActive(true);
        while (!load.IsDone)
        {
            float progress = Math.Clamp(load.Progress / ReadyProgress, 0, 1);
            if (slider is not null) slider.Value = progress;
            if (progressText is not null) progressText.Text = (progress * 100).ToString(CultureInfo.InvariantCulture) + "%";
            if (shownFull) load.AllowSceneActivation = true;
            shownFull = progress >= 1;
            yield return null;
        }
    }
}
