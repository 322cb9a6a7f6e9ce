/*
 * Drives one shared alert panel, so a new alert overwrites the texts and buttons of whichever is
 * up. The Show methods fill the contents, decide whether a tap on the panel closes it, then
 * activate and size it through Layout; the auto-hiding form leaves that last step to a routine
 * that goes on to count frame time. The showAlertCalled flag ties the forms together by telling a
 * running countdown that a lasting alert has taken the panel over. Button answers and taps end in
 * HideAlert.
 */
using System.Collections;
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;

namespace Offroad.Game.Ads;

/// <summary>
/// A pop-up with a title, a message and Yes/No or OK buttons, for designer-wired buttons. Plain and auto-hiding alerts
/// close when tapped; OK and Yes/No alerts wait for their buttons.
/// </summary>
public sealed class AlertMessage : Component
{
    public static AlertMessage? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<AlertMessage?> InstanceSlot = new();

    public SceneObject? alertPanel;
    public UiRect? titleBoxRect;
    public Text? titleText;
    public UiRect? dialogueBoxRect;
    public Text? messageText;
    /// <summary>Share of the canvas width left free beside the dialogue box, in percent.</summary>
    public int paddingPercentageHorizontal = 20;
    public Action? Yes, No;
    public Button? yesButton, noButton, okayButton;
    public UiRect? canvasRect;
    public Text? tempText;
    /// <summary>
    /// True while an alert that waits for the player is up; AutoHide gives up its countdown when it
    /// sees this set.
    /// </summary>
    public bool showAlertCalled;

    private Routine? _autoHide;

    protected override void Awake()
    {
        // A live instance of the same engine wins and the newcomer destroys itself; a destroyed
        // one, or one of another engine, is replaced.
        if (Instance != null && Instance != this && Instance.Engine == Engine && !Instance.SceneObject.IsDestroyed)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        yesButton?.AddListener(OnClick_YesButton);
        noButton?.AddListener(OnClick_NoButton);
        okayButton?.AddListener(HideAlert);
    }

    protected override void OnEnable() => AddTapToClose();

    protected override void OnDisable() => RemoveTapToClose();

    protected override void OnDestroy()
    {
        if (tempText != null) Engine.Destroy(tempText.SceneObject);
    }

    public void ShowAlert(string title, string message)
    {
        Fill(title, message, yes: false, no: false, ok: false);
        AddTapToClose();
        Layout();
        showAlertCalled = true;
    }

    public void ShowAlert_Ok(string title, string message)
    {
        Fill(title, message, yes: false, no: false, ok: true);
        RemoveTapToClose();
        Layout();
        showAlertCalled = true;
    }

    public void ShowAlert_YesNo(string title, string message, Action? yes, Action? no)
    {
        Fill(title, message, yes: true, no: true, ok: false);
        // Stored for the button handlers, replacing the previous question's answers; a null answer
        // makes its button only close the panel.
        Yes = yes;
        No = no;
        RemoveTapToClose();
        Layout();
        showAlertCalled = true;
    }

    /// <summary>An alert that hides itself after MAXDISPLAYTIME game seconds, unless another alert took over meanwhile.</summary>
    public void ShowAlert_AutoHide(string title, string message, float maxDisplayTime)
    {
        Fill(title, message, yes: false, no: false, ok: false);
        AddTapToClose();
        showAlertCalled = false;
        // Auto-hiding alerts leave showAlertCalled false, so an older countdown could not tell the
        // new alert from its own and would close it early.
        _autoHide?.Stop();
        _autoHide = StartRoutine(AutoHide(maxDisplayTime));
    }

    public void HideAlert()
    {
        showAlertCalled = false;
        alertPanel?.SetActive(false);
    }

    public void OnClick_YesButton()
    {
        // The answer runs while the panel is still up, and the hide follows it.
        Yes?.Invoke();
        HideAlert();
    }

    public void OnClick_NoButton()
    {
        No?.Invoke();
        HideAlert();
    }

    private IEnumerator AutoHide(float maxDisplayTime)
    {
        Layout();
        float elapsed = 0f;
        while (true)
        {
            yield return null;
            if (showAlertCalled) yield break;
            elapsed += Time.DeltaTime;
            if (elapsed >= maxDisplayTime)
            {
                if (!showAlertCalled) HideAlert();
                yield break;
            }
        }
    }

    private void Fill(string title, string message, bool yes, bool no, bool ok)
    {
        if (titleText != null) titleText.Value = title ?? "";
        if (messageText != null) messageText.Value = message ?? "";
        yesButton?.SceneObject.SetActive(yes);
        noButton?.SceneObject.SetActive(no);
        okayButton?.SceneObject.SetActive(ok);
        // Without a title the box's parent is switched off, taking everything under it along.
        titleBoxRect?.SceneObject.Parent?.SetActive(!string.IsNullOrEmpty(title));
    }

    private void Layout()
    {
        alertPanel?.SetActive(true);
        if (messageText != null) messageText.Wrap = true;
        if (dialogueBoxRect == null) return;
        float canvasWidth = canvasRect?.LayoutRect.Width ?? Canvas.Width;
        // Twice: the height follows the width set the first time.
        for (int pass = 0; pass < 2; pass++)
        {
            // With 20 percent padding, a canvas 1000 wide gives a box 800 wide.
            float width = canvasWidth * (1f - paddingPercentageHorizontal / 100f);
            dialogueBoxRect.Size = new Vector2(width, PreferredHeight(messageText, dialogueBoxRect.LayoutRect.Width));
        }
    }

    /// <summary>The height wrapped text needs at a width, from an average glyph width of half the font size.</summary>
    public static float PreferredHeight(Text? text, float width)
    {
        // Font size 20 at width 400 gives 40 characters a line; a paragraph of 95 takes (95 + 39)
        // / 40 = 3 lines, so 3 * 20 * 1.3 = 78. An empty paragraph still counts as one line, and
        // the minimum of one character a line prevents a division by zero.
        if (text == null || width <= 0f) return 0f;
        int perLine = Math.Max(1, (int)(width / (text.FontSize * 0.5f)));
        int lines = 0;
        foreach (var paragraph in text.Value.Split('\n'))
            lines += Math.Max(1, (paragraph.Length + perLine - 1) / perLine);
        return lines * text.FontSize * 1.3f;
    }

    private void AddTapToClose()
    {
        if (alertPanel == null) return;
        var trigger = alertPanel.GetComponent<Button>() ?? alertPanel.AddComponent<Button>();
        // Clearing first keeps repeated calls from stacking HideAlert, but also drops any other
        // listener on the panel's button.
        trigger.RemoveAllListeners();
        trigger.AddListener(HideAlert);
        trigger.Enabled = true;
    }

    private void RemoveTapToClose()
    {
        var trigger = alertPanel?.GetComponent<Button>();
        if (trigger == null) return;
        trigger.RemoveAllListeners();
        trigger.Enabled = false;
    }
}
