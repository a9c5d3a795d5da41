namespace Dunmarrow.Game.Player;

/// <summary>The sprint rules shared by the movement and the stamina label: drain 20/s, recover 15/s, 2 s rest when spent.</summary>
public struct Stamina(float total)
{
    public const float SprintDeflection = 0.7f;
    public const float Drain = 20f;
    public const float Recovery = 15f;
    public const float Rest = 2f;
    public const float SpentBelow = 0.5f;

    public float Total = total;
    public float Current = total;
    public float RestInterval;
    public bool IsSprinting;

    /// <summary>One frame: sprints when asked and allowed, otherwise recovers.</summary>
    public void Step(bool wantsSprint, float now, float dt)
    {
        if (wantsSprint && Current > 0 && now >= RestInterval)
        {
            Current -= Drain * dt;
            IsSprinting = true;
        }
        else IsSprinting = false;
        Recover(now, dt);
    }

    public void Recover(float now, float dt)
    {
        if (Current >= Total || IsSprinting) return;
        if (Current < SpentBelow) RestInterval = now + Rest;
        Current += Recovery * dt;
    }
}
