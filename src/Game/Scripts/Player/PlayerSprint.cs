/*
 * Each frame on the owner's phone, Update steps its own Stamina from the movement stick and writes
 * the whole number to the label when it changes. It does nothing until OnNetworkSpawn has found
 * the movement.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Utils;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Player;

/// <summary>A second stamina counter that only feeds the numeric stamina label.</summary>
public sealed class PlayerSprint : NetworkBehaviour
{
    public float totalStamina = 100;
    public Stamina stamina;
    public Label? MyStamina;

    private PlayerMovement? movement;
    /// <summary>
    /// Differs from the starting value, so the first one is written.
    /// </summary>
    private int lastShown = -1;

    protected override void Awake() => stamina = new Stamina(totalStamina);

    public override void OnNetworkSpawn()
    {
        movement = GetComponent<PlayerMovement>();
        if (IsOwner) MyStamina = SceneObjects.Tagged<Label>("My Stamina");
    }

    protected override void Update()
    {
        if (!IsOwner || movement is null) return;
        var stick = movement.MovementStick;
        // Tests the larger axis, not the stick's length: (0.6, 0.6) does not sprint.
        bool wants = movement.movement != default && Math.Max(Math.Abs(stick.X), Math.Abs(stick.Y)) >= Stamina.SprintDeflection;
        stamina.Step(wants, Time.GameTime, Time.DeltaTime);
        int shown = (int)stamina.Current;
        if (MyStamina is null || shown == lastShown) return;
        lastShown = shown;
        MyStamina.Text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
