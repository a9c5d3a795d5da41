using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Utils;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Weapons;

/// <summary>
/// The soldier's pouch of tactical items: the stock of each, the item selected within the loadout, the
/// pause between throws, the clear space in front of the muzzle, and the HUD that shows them. Grenades,
/// smoke bombs and mines are made by the host; glow sticks only on the thrower's own phone.
/// </summary>
public sealed partial class TacticalThrowableSystem : NetworkBehaviour
{
    public const float ThrowPause = 1f;
    public const float FadeSeconds = 2f;
    public const int RefillCount = 2;
    public const string DisabledText = "DISABLED";
    public static readonly Color DisabledColor = new(1, 0, 0, 1);

    public ThrowableRow[] MyThrowables = ThrowableTable.Create();
    public int ThrowableSelected;
    public int CurrentStock;
    public int MaxStock;

    /// <summary>The earliest game time of the next throw.</summary>
    public float ThrowInterval;

    public bool isDisable;

    // Scene data
    public TextureData?[] ThrowableImageList = [];
    public AudioSource? TacticalSource;
    public List<AudioClip?> PlayerTacticalClips = [];

    // Found on the local player's phone
    public Label? TacticalStocks;
    public Image? ThrowableIcon;
    public Button? ChangeTacticalButton;
    public Button? ThrowTacticalButton;
    public Image? ChangeTacticalImage;
    public Label? ThrowableButtonText;

    private PlayerShoot? shoot;
    private PlayerMovement? movement;
    private string? stockText;
    private int stockTextCurrent = -1, stockTextMax = -1;

    private PlayerShoot? Shoot => shoot ??= GetComponent<PlayerShoot>();

    public ThrowableType Selected => (ThrowableType)ThrowableSelected;

    public override void OnNetworkSpawn()
    {
        movement = GetComponent<PlayerMovement>();
        if (movement is not null) movement.RespawnStep += OnRespawnStep;
        if (!IsOwner) return;
        TacticalStocks = SceneObjects.Named<Label>("TacticalStocks");
        ThrowableIcon = SceneObjects.Tagged<Image>("UI Throwable Icon");
        NotificationCanvas = GameObject.Find("NotificationCanvas")?.Transform;
        ChangeTacticalButton = SceneObjects.Named<Button>("ChangeTacticalButton");
        ThrowTacticalButton = SceneObjects.Named<Button>("ThrowTacticalButton");
        ChangeTacticalImage = ChangeTacticalButton?.GetComponent<Image>();
        ThrowableButtonText = SceneObjects.Named<Label>("ThrowableButtonText");
        ChangeTacticalButton?.OnClick.AddListener(SwitchPressed);
        ThrowTacticalButton?.OnClick.AddListener(ThrowTrigger);
        ShowPicture();
        ChangeThrowable();
    }

    public override void OnNetworkDespawn()
    {
        if (movement is not null) movement.RespawnStep -= OnRespawnStep;
        ChangeTacticalButton?.OnClick.RemoveListener(SwitchPressed);
        ThrowTacticalButton?.OnClick.RemoveListener(ThrowTrigger);
    }

    private void SwitchPressed() => CycleThrowableLoadout(false);

    /// <summary>Selects the loadout's first item (<paramref name="initial"/>) or its next one.</summary>
    public void CycleThrowableLoadout(bool initial)
    {
        if (!IsOwner) return;
        ThrowableSelected = ThrowableTable.NextInLoadout(Shoot?.PlayerLoadout ?? 1, ThrowableSelected, initial);
        PlayClip(0);
        ShowPicture();
        ChangeThrowable();
    }

    /// <summary>Loads the selected row; its interval, a game time long past, lifts any pause.</summary>
    public void ChangeThrowable()
    {
        var row = MyThrowables[ThrowableSelected];
        CurrentStock = row.Stock;
        MaxStock = row.Cap;
        ThrowInterval = row.Interval;
        SetUI();
    }

    /// <summary>Shows the stock and writes it back into the selected row.</summary>
    public void UpdateStock()
    {
        SetUI();
        MyThrowables[ThrowableSelected].Stock = CurrentStock;
    }

    public void FillStock()
    {
        if (!IsOwner) return;
        foreach (var row in MyThrowables) row.Stock = row.Cap;
    }

    /// <summary>A kill reward or an ammunition drop: two more of the selected item, up to its cap.</summary>
    public void AddStock(int count = RefillCount)
    {
        if (!IsOwner) return;
        CurrentStock = Math.Min(CurrentStock + count, MaxStock);
        UpdateStock();
    }

    [ClientRpc]
    public void FillStockClientRpc()
    {
        if (!RouteClientRpc()) return;
        if (IsServer) Allowed.Fill();
        if (!IsOwner) return;
        FillStock();
        ChangeThrowable();
    }

    private void SetUI()
    {
        if (!IsOwner || TacticalStocks is null) return;
        // Built only when the counts change.
        if (stockText is null || stockTextCurrent != CurrentStock || stockTextMax != MaxStock)
        {
            stockTextCurrent = CurrentStock;
            stockTextMax = MaxStock;
            stockText = CurrentStock + "/" + MaxStock;
        }
        TacticalStocks.Text = stockText;
    }

    private void ShowPicture()
    {
        if (ThrowableIcon is null) return;
        ThrowableIcon.Texture = ThrowableImageList.ElementAtOrDefault(ThrowableSelected);
    }

    private void PlayClip(int index)
    {
        if (TacticalSource is not null && PlayerTacticalClips.ElementAtOrDefault(index) is { } clip) TacticalSource.PlayOneShot(clip);
    }

    /// <summary>The host's view of a respawn: the thrower's pouch is full again.</summary>
    private void OnRespawnStep(float step)
    {
        if (step == PlayerMovement.ControlBackAt && IsServer) Allowed.Fill();
    }

    protected override void Update()
    {
        if (fading && Time.FrameCount != fadeFrame) StepFade(Time.DeltaTime);
    }

    /// <summary>From the last minute on the throw button is red, reads "DISABLED" and cannot be pressed.</summary>
    protected override void LateUpdate()
    {
        if (!IsOwner || isDisable || GameTimer.Instance is not { isLastMin: true }) return;
        isDisable = true;
        if (ThrowTacticalButton is { } button)
        {
            button.Interactable = false;
            if (button.GetComponent<Image>() is { } image) image.Color = DisabledColor;
        }
        if (ThrowableButtonText is not null) ThrowableButtonText.Text = DisabledText;
    }

    // The out-of-stock fade of the switch button is a timed field stepped every frame; like a routine it
    // is dropped when the component is switched off. Either way the button then shows as before.
    private bool fading;
    private int fadeFrame;
    private float fadeElapsed;
    private float fadeFrom = 1;

    private void BeginFade()
    {
        if (ChangeTacticalImage is null) return;
        if (!fading) fadeFrom = ChangeTacticalImage.Color.A;
        fading = true;
        fadeFrame = Time.FrameCount;
        fadeElapsed = 0;
        StepFade(0);
    }

    private void StepFade(float dt)
    {
        if (!fading || ChangeTacticalImage is not { } image) return;
        fadeElapsed += dt;
        if (fadeElapsed < FadeSeconds)
        {
            image.Color = image.Color.WithAlpha(fadeFrom * (1 - fadeElapsed / FadeSeconds));
            return;
        }
        EndFade();
    }

    private void EndFade()
    {
        fading = false;
        if (ChangeTacticalImage is { } image) image.Color = image.Color.WithAlpha(fadeFrom);
    }

    protected override void OnDisable()
    {
        if (fading) EndFade();
    }
}
