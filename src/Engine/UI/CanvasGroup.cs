namespace Dunmarrow.Engine.UI;

/// <summary>Fades and switches off a whole subtree: alpha multiplies everything under it.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
    }

    /// <summary>False disables every widget under the group.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets touches pass through the subtree to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
