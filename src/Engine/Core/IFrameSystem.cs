namespace Dunmarrow.Engine;

/// <summary>A world-wide service that runs at fixed points of every frame.</summary>
public interface IFrameSystem
{
    /// <summary>After the clock advanced, before any component runs (read incoming messages).</summary>
    void BeginFrame();

    /// <summary>After every after-frame callback, before end-of-frame destruction (send outgoing messages).</summary>
    void EndFrame();
}
