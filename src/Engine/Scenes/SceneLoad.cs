namespace Dunmarrow.Engine.Scenes;

/// <summary>A scene load in progress; the scene is built when <see cref="Progress"/> reaches 0.9.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) => Index = index;

    public int Index { get; }

    /// <summary>0 to 1; rises over a few frames, then the scene is built and it becomes 1.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false, the load stops at 0.9 and waits.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
