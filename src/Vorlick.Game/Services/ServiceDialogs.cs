using Vorlick.Engine;

namespace Vorlick.Game.Services;

/// <summary>The look of one dialog button: its sprite (or flat colour without the art) and its label's colour.</summary>
public sealed class DialogButtonLook
{
    public Sprite? sprite;
    public Color color = Color.White;
    public Color labelColor = Color.White;
}

/// <summary>
/// The store's rating prompt on the desktop, an in-game dialog with the prompt's nine texts. It opens
/// asking for stars, with "Not Now" and "Don't Ask Again". One to three stars turn it to the low-rating
/// message with "Cancel" and "Send Feedback"; four or five to the high-rating message with "Not Now" and
/// "Rate Now!". "Rate Now!" thanks the player. "Don't Ask Again" and a rating are remembered in the data
/// folder, and the prompt is not offered again after either. Feedback has nowhere to go on the desktop, so
/// "Send Feedback" closes the dialog.
/// </summary>
public sealed class RatingDialog : Component, IStoreReview
{
    public enum Step { Closed, Ask, Low, High, Thanks }

    public const string ThanksTitle = "Thank you!";
    public const string ThanksMessage = "Thanks for rating Vorlick! Your stars keep the monkeys climbing.";
    public const string ThanksButton = "OK";

    public GameObject? view;
    public UIText? title;
    public UIText? message;
    public Image[] stars = Array.Empty<Image>();
    public Button[] starButtons = Array.Empty<Button>();
    public Color starOn = Color.FromHex("#FFC93C");
    public Color starOff = Color.FromHex("#D8CDB8");
    public Button? leftButton;
    public UIText? leftLabel;
    public Button? rightButton;
    public UIText? rightLabel;
    public DialogButtonLook plainLook = new();
    public DialogButtonLook refuseLook = new();
    public DialogButtonLook goodLook = new();

    /// <summary>Where "Don't Ask Again" and a rating are kept.</summary>
    [NotCopied] public ServiceSettings? settings;

    [NotCopied] private Step _step;
    [NotCopied] private int _stars;
    [NotCopied] private RatingPromptTexts? _texts;
    [NotCopied] private float _rightX;
    /// <summary>Every prompt asked for, oldest first.</summary>
    [NotCopied] public readonly List<RatingPromptTexts> requests = new();

    public Step step => _step;
    public int chosenStars => _stars;

    protected override void Awake()
    {
        for (int i = 0; i < starButtons.Length; i++)
        {
            int n = i + 1;
            starButtons[i].onClick.AddListener(() => Choose(n));
        }
        leftButton?.onClick.AddListener(PressLeft);
        rightButton?.onClick.AddListener(PressRight);
        if (rightButton != null) _rightX = rightButton.uiRect.anchoredPosition.X;
        view?.SetActive(false);
    }

    public bool CanRequestReview() => _step == Step.Closed && !(settings?.ratingRefused ?? false) && !(settings?.rated ?? false);

    public void RequestReview(RatingPromptTexts texts)
    {
        if (!CanRequestReview()) return;
        _texts = texts;
        _stars = 0;
        requests.Add(texts);
        Go(Step.Ask);
        view?.SetActive(true);
    }

    /// <summary>A star was tapped: <paramref name="n"/> stars (1 to 5).</summary>
    public void Choose(int n)
    {
        if (_step is not (Step.Ask or Step.Low or Step.High)) return;
        _stars = Math.Clamp(n, 1, 5);
        Go(_stars <= 3 ? Step.Low : Step.High);
    }

    /// <summary>The left button: "Not Now" or "Cancel".</summary>
    public void PressLeft()
    {
        if (_step is Step.Ask or Step.Low or Step.High) Close();
    }

    /// <summary>The right button: "Don't Ask Again", "Send Feedback", "Rate Now!", or the thanks' "OK".</summary>
    public void PressRight()
    {
        switch (_step)
        {
            case Step.Ask:
                if (settings != null) settings.ratingRefused = true;
                Close();
                break;
            case Step.Low:
                log.Info("Rating feedback: there is no feedback channel on the desktop; nothing was sent");
                Close();
                break;
            case Step.High:
                if (settings != null) settings.rated = true;
                Go(Step.Thanks);
                break;
            case Step.Thanks:
                Close();
                break;
        }
    }

    private void Close()
    {
        _step = Step.Closed;
        view?.SetActive(false);
    }

    private void Go(Step s)
    {
        _step = s;
        var t = _texts;
        if (t == null) return;
        if (title != null) title.text = s == Step.Thanks ? ThanksTitle : t.title;
        if (message != null)
        {
            message.text = s switch
            {
                Step.Low => t.lowRatingMessage,
                Step.High => t.highRatingMessage,
                Step.Thanks => ThanksMessage,
                _ => t.message,
            };
        }
        for (int i = 0; i < stars.Length; i++) stars[i].color = i < _stars ? starOn : starOff;
        switch (s)
        {
            case Step.Ask: Buttons(t.postponeButtonText, t.refuseButtonText, refuseLook); break;
            case Step.Low: Buttons(t.cancelButtonText, t.feedbackButtonText, plainLook); break;
            case Step.High: Buttons(t.postponeButtonText, t.rateButtonText, goodLook); break;
            case Step.Thanks: Buttons(null, ThanksButton, goodLook); break;
        }
    }

    private void Buttons(string? left, string right, DialogButtonLook rightLook)
    {
        if (leftButton != null) leftButton.gameObject.SetActive(left != null);
        if (leftLabel != null && left != null) leftLabel.text = left;
        if (rightLabel != null)
        {
            rightLabel.text = right;
            rightLabel.color = rightLook.labelColor;
        }
        if (rightButton != null)
        {
            var img = rightButton.GetComponent<Image>();
            if (img != null)
            {
                img.sprite = rightLook.sprite;
                img.color = rightLook.color;
            }
            // Alone, the button moves to the middle.
            var r = rightButton.uiRect;
            var p = r.anchoredPosition;
            p.X = left == null ? 0f : _rightX;
            r.anchoredPosition = p;
        }
    }
}

/// <summary>
/// The native alert on the desktop: an in-game dialog with a title, a message and an "OK" button. Alerts
/// that come while one is open wait their turn.
/// </summary>
public sealed class AlertDialog : Component, INativeAlert
{
    public GameObject? view;
    public UIText? title;
    public UIText? message;
    public Button? okButton;

    [NotCopied] private readonly Queue<(string title, string message)> _waiting = new();
    [NotCopied] private bool _open;
    /// <summary>Every alert shown, oldest first.</summary>
    [NotCopied] public readonly List<(string title, string message)> shown = new();

    public bool isOpen => _open;

    protected override void Awake()
    {
        okButton?.onClick.AddListener(Dismiss);
        view?.SetActive(false);
    }

    public void Show(string title, string message)
    {
        if (_open) { _waiting.Enqueue((title, message)); return; }
        Open(title, message);
    }

    /// <summary>The "OK" button: the next waiting alert, or none.</summary>
    public void Dismiss()
    {
        if (!_open) return;
        if (_waiting.Count > 0)
        {
            var (t, m) = _waiting.Dequeue();
            Open(t, m);
            return;
        }
        _open = false;
        view?.SetActive(false);
    }

    private void Open(string t, string m)
    {
        _open = true;
        shown.Add((t, m));
        if (title != null) title.text = t;
        if (message != null) message.text = m;
        view?.SetActive(true);
    }
}
