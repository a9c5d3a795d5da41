/*
 * Keeps a position in a list of texts and shows the entry there. Start connects the buttons to the
 * step methods, which both end in DisplayValue; that corrects the index, copies the entry to
 * CurrentValue and updates label and buttons. Code that changes the list or index itself must call
 * DisplayValue for the rest to follow.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Utils;

/// <summary>Steps through a fixed list of texts with two buttons, stopping at either end.</summary>
public sealed class ListValueManager : Component
{
    public Label? ValueDisplay;
    public Button? DecreaseButton;
    public Button? IncreaseButton;
    public string[] ValueSelectionList = [""];
    public int CurrentValueIndex;
    public string CurrentValue = "";

    protected override void Start()
    {
        DecreaseButton?.OnClick.AddListener(PreviousAction);
        IncreaseButton?.OnClick.AddListener(NextAction);
        DisplayValue();
    }

    public void NextAction()
    {
        if (CurrentValueIndex < ValueSelectionList.Length - 1) CurrentValueIndex++;
        DisplayValue();
    }

    public void PreviousAction()
    {
        if (CurrentValueIndex > 0) CurrentValueIndex--;
        DisplayValue();
    }

    public void DisplayValue()
    {
        if (ValueSelectionList.Length == 0)
        {
            CurrentValueIndex = 0;
            CurrentValue = "";
        }
        else
        {
            // An index set from outside is pulled into range: 9 in a list of three becomes 2.
            CurrentValueIndex = Math.Clamp(CurrentValueIndex, 0, ValueSelectionList.Length - 1);
            CurrentValue = ValueSelectionList[CurrentValueIndex] ?? "";
        }
        if (ValueDisplay is not null) ValueDisplay.Text = CurrentValue;
        // A dimmed arrow tells the player the list ends there.
        if (DecreaseButton is not null) DecreaseButton.Interactable = CurrentValueIndex > 0;
        // For an empty list this compares 0 with -1, so both buttons are off.
        if (IncreaseButton is not null) IncreaseButton.Interactable = CurrentValueIndex < ValueSelectionList.Length - 1;
    }
}
