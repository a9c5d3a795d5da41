/*
 * Runs a solo-hosted match to see that captions on the HUD buttons track the live bindings. The
 * test waits for the soldier controls, reads the default captions, swaps two keys through
 * Rebinding and steps so that the HUD can catch up.
 */
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.UI.Settings;

namespace Dunmarrow.Game.Tests.UI.Settings;

/// <summary>The match buttons' key hints follow a rebinding; another owner's text on a button stays.</summary>
public sealed class KeyHintTests
{
    [Fact]
    public void A_rebound_key_shows_on_its_button_at_once_and_the_throw_buttons_disabled_text_is_left_alone()
    {
        using var phones = new MatchPhones { Frame = 1f / 50f };
        var phone = phones.Add("keys");
        phone.Refs.NameUI.Text = "Rook";
        phone.Run(s => s.SoloHostStart());
        phones.StepUntil(() => phone.Timer.isGameStarted.Value && phone.Refs.SoldierControls.ActiveInHierarchy, "match opened", 15);
        Label Caption(string name) => SoldierHudBuilder.Find(phone.Refs.IngameUI, name)!.GetComponentInChildren<Label>(includeInactive: true)!;
        Assert.Equal("RELOAD  R", Caption(ControlNames.Reload).Text);
        var throwText = SoldierHudBuilder.Find(phone.Refs.IngameUI, "ThrowableButtonText")!.GetComponent<Label>()!;
        Assert.Equal("THROW  G", throwText.Text);

        // Stands for text written by other code; the hint refresh must recognise that it is not
        // its own caption and leave it.
        throwText.Text = "DISABLED";
        using (phone.World.Enter())
        {
            var rebinding = new Rebinding(phone.World.Input.Actions!, phone.World.Prefs);
            rebinding.Begin(phone.World.Input.Actions!.Find(ControlNames.Reload)!, BindingSlot.Key);
            rebinding.Offer(InputControl.Of(Key.G));
            // G belongs to the throw action, so the offer ends in a conflict and Swap gives G to
            // reload and R to throw.
            rebinding.Swap();
        }
        phones.Step();
        Assert.Equal("RELOAD  G", Caption(ControlNames.Reload).Text);
        Assert.Equal("DISABLED", throwText.Text);
        // Putting the standard throw text back lets the hint return, now with the swapped key R.
        throwText.Text = TacticalHudBuilder.ThrowText;
        phones.Step();
        Assert.Equal("THROW  R", throwText.Text);
    }
}
