using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Tweening;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>
/// The one modal box of the game: a text with OK, or with Yes and No. It sits on the box's panel, so
/// showing the panel plays the pop-in and hiding it resets the scale. A second call before the player
/// answers replaces the text, the buttons and the callback, and the box shows once.
/// </summary>
public sealed class MessageBoxManager : Component
{
    public const float ShowDelay = 0.1f;

    public GameObject? panel;
    public Label? messageText;
    public Button? yesButton;
    public Button? noButton;
    public Button? okButton;
    public Transform? targetTransform;
    public Vector2 defaultVal = new(0.85f, 0.85f);
    public Vector2 endVal = Vector2.One;
    public float duration = 0.18f;
    public Tween? tween;
    public Action<bool>? onConfirm;
    public Action? onOk;

    private Selectable? focusBefore;

    public static MessageBoxManager? Instance => Singleton<MessageBoxManager>.Instance;

    /// <summary>The box of a given world, also from code running outside its frame.</summary>
    public static MessageBoxManager? Of(World world) => world.Instances.Get<MessageBoxManager>();

    /// <summary>The box is on screen or about to appear.</summary>
    public bool IsShowing => (panel?.ActiveSelf ?? false) || IsInvoking(nameof(DelayShow));

    /// <summary>Whether the box shows Yes and No rather than OK.</summary>
    public bool IsQuestion => yesButton?.GameObject.ActiveSelf ?? false;

    /// <summary>The frame in which the player last answered, so the same key press does nothing else.</summary>
    public int LastAnsweredFrame { get; private set; } = -1;

    protected override void Awake() => Singleton<MessageBoxManager>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    protected override void Start()
    {
        yesButton?.OnClick.AddListener(OnYesClicked);
        noButton?.OnClick.AddListener(OnNoClicked);
        okButton?.OnClick.AddListener(OnOkClicked);
        panel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (targetTransform is null) return;
        tween?.Kill();
        tween = targetTransform.TweenScale(endVal, duration);
    }

    protected override void OnDisable()
    {
        tween?.Kill();
        tween = null;
        if (targetTransform is not null) targetTransform.LocalScale = defaultVal;
    }

    public void ShowMessage(string message, Action? onOk = null)
    {
        Prepare(message, question: false);
        this.onOk = onOk;
    }

    public void ShowConfirmationMessage(string message, Action<bool>? onConfirm)
    {
        Prepare(message, question: true);
        this.onConfirm = onConfirm;
    }

    public void OnYesClicked() => Answer(() => onConfirm?.Invoke(true));

    public void OnNoClicked() => Answer(() => onConfirm?.Invoke(false));

    public void OnOkClicked()
    {
        Answer(() => onOk?.Invoke());
        SetLayout(question: true);
    }

    /// <summary>What Enter does: OK, or Yes.</summary>
    public void PressDefault()
    {
        if (IsQuestion) OnYesClicked();
        else OnOkClicked();
    }

    /// <summary>What Escape does: No, or OK when there is nothing to decline.</summary>
    public void PressCancel()
    {
        if (IsQuestion) OnNoClicked();
        else OnOkClicked();
    }

    private void Prepare(string message, bool question)
    {
        if (messageText is not null) messageText.Text = message ?? "";
        SetLayout(question);
        CancelInvoke(nameof(DelayShow));
        Invoke(nameof(DelayShow), ShowDelay);
    }

    private void DelayShow()
    {
        var ui = World.Ui;
        if (!(panel?.ActiveSelf ?? false)) focusBefore = ui.Focused;
        panel?.SetActive(true);
        // The answer the player most likely wants holds the focus, so Enter and the pad take it.
        var first = IsQuestion ? yesButton : okButton;
        if (first is not null) ui.Focus(first, keyboard: ui.FocusVisible);
    }

    private void Answer(Action callback)
    {
        LastAnsweredFrame = World.Time.FrameCount;
        // An answer given before the box appeared ends it too; a box the callback asks for shows anew.
        CancelInvoke(nameof(DelayShow));
        try
        {
            callback();
        }
        catch (Exception e)
        {
            World.Log.Write($"Message box answer failed: {e}");
        }
        bool ring = World.Ui.FocusVisible;
        panel?.SetActive(false);
        if (focusBefore is { IsInteractable: true } back && !IsShowing) World.Ui.Focus(back, keyboard: ring);
        focusBefore = null;
    }

    private void SetLayout(bool question)
    {
        yesButton?.GameObject.SetActive(question);
        noButton?.GameObject.SetActive(question);
        okButton?.GameObject.SetActive(!question);
    }
}
