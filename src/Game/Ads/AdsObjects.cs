/*
 * Assembles the advert object tree in code and returns the AdsController on its root. Build
 * creates each parent before its children and wires the parts into the fields of AdsController,
 * AdmobManager and AlertMessage, which use them through those references. BuildCountdownPanel and
 * BuildAlert lay out the two panels from the small helpers Stretch, Node, Label and AlertButton.
 * Vertical positions grow downwards, so a negative y lies above its anchor.
 */
using System.Numerics;
using Offroad.Platform.Ads;
using Offroad.Platform.Analytics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Ads;

/// <summary>
/// Builds the advertising objects of the first scene: the facade on a root object that survives scene changes, with
/// its black backdrop and loading countdown panel, the ad manager and its consent controller, the analytics
/// components and the alert pop-up below it.
/// </summary>
public static class AdsObjects
{
    /// <summary>Above the game's screens, below the SDK's banners and full-screen adverts.</summary>
    public const int SortOrder = 29000;

    public static AdsController Build(Engine engine)
    {
        // The services join the frame loop now, not from inside another service's step.
        AdsPlatform.Of(engine);
        FirebaseAnalyticsService.Of(engine);
        GameAnalyticsService.Of(engine);
        var root = engine.CreateObject("AdsController");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var facade = root.AddComponent<AdsController>();
        facade.TestMode = AdsConfig.TestMode;
        // Either source is enough: the platform's own debug setting turns debug mode on even when
        // AdsConfig.DebugMode is false.
        facade.DebugMode = AdsConfig.DebugMode || AdsPlatform.Of(engine).Settings.Debug;
        AdsConfig.Apply(facade._LoadingAdStuff);

        // Starts inactive, so the backdrop does not cover the screen until something switches it
        // on.
        var black = Stretch(root, "BlackBackgroundImage", Rgba.Black, active: false);
        facade.BlackBackgroundImage = black;
        BuildCountdownPanel(root, facade._LoadingAdStuff);

        var managerObj = engine.CreateObject("AdmobManager", root);
        var manager = managerObj.AddComponent<AdmobManager>();
        AdsConfig.Apply(manager);
        var consentObj = engine.CreateObject("GoogleMobileAdsConsentController", managerObj);
        manager._consentController = consentObj.AddComponent<GoogleMobileAdsConsentController>();
        // RewardReadyCheck reaches the manager through this field; while it is null, the reward
        // button stays unusable.
        facade._admobManager = manager;

        // The handler is added before FireBaseInitializer, whose dependency callback looks up
        // FirebaseAnalyticsHandler.Instance. With no handler there, the callback skips the
        // analytics set-up without an error and no events are sent.
        engine.CreateObject("FirebaseAnalyticsHandler", root).AddComponent<FirebaseAnalyticsHandler>();
        engine.CreateObject("FireBaseInitializer", root).AddComponent<FireBaseInitializer>();
        engine.CreateObject("GameAnalyticsInitializer", root).AddComponent<GameAnalyticsInitializer>();
        engine.CreateObject("AttPermissionRequest", root).AddComponent<AttPermissionRequest>();
        engine.CreateObject("MintegralRoas", root).AddComponent<MintegralRoas>();
        BuildAlert(root);
        return facade;
    }

    private static SceneObject Stretch(SceneObject parent, string name, Rgba colour, bool active = true)
    {
        var o = parent.Engine.CreateObject(name, parent, active);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Image>().Color = colour;
        return o;
    }

    private static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var o = parent.Engine.CreateObject(name, parent, active);
        var r = o.AddComponent<UiRect>();
        // With both anchors on one point the node does not stretch with its parent, so Size alone
        // sets its extent.
        r.AnchorMin = r.AnchorMax = anchor;
        r.Position = position;
        r.Size = size;
        return o;
    }

    private static Text Label(SceneObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, bool bold = false)
    {
        var t = Node(parent, name, anchor, position, size).AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Bold = bold;
        return t;
    }

    private static void BuildCountdownPanel(SceneObject root, _loadingAdStuff countdown)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var panel = root.Engine.CreateObject("_Timer_Panel", root);
        panel.AddComponent<UiRect>().Stretch();
        countdown._Timer_Panel = panel;
        countdown._BackGround = Stretch(panel, "_BackGround", new Rgba(0f, 0f, 0f, 0.75f));
        var card = Node(panel, "CountdownCard", centre, Vector2.Zero, new Vector2(460, 240));
        var img = card.AddComponent<Image>();
        img.Color = new Rgba(0.08f, 0.09f, 0.11f, 0.92f);
        img.CornerRadius = 18f;
        img.Shadow = true;
        // Anchors are fractions of the 460 by 240 card: 0.25 puts the title 60 below the top edge,
        // and 0.65 puts the number at 156, under it.
        Label(card, "CountdownTitle", "Advert in", new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(420, 50), 34f, bold: true);
        countdown._CountdownDisplay = Label(card, "_CountdownDisplay", "", new Vector2(0.5f, 0.65f), Vector2.Zero, new Vector2(200, 110), 96f, bold: true);
        countdown._CountdownDisplay.Color = Rgba.FromBytes(245, 140, 40);
    }

    private static void BuildAlert(SceneObject root)
    {
        var engine = root.Engine;
        var centre = new Vector2(0.5f, 0.5f);
        var alertObj = engine.CreateObject("AlertMessage", root);
        var canvasRect = alertObj.AddComponent<UiRect>().Stretch();
        var alert = alertObj.AddComponent<AlertMessage>();
        alert.canvasRect = canvasRect;
        // Just this inner panel starts hidden. AlertMessage sits on the outer alertObj, which is
        // created active, so its Start and its routines can run while no alert is up.
        var panel = Stretch(alertObj, "alertPanel", new Rgba(0f, 0f, 0f, 0.6f), active: false);
        alert.alertPanel = panel;

        // The size is a starting value; AlertMessage.Layout sets it anew for each alert from the
        // canvas width and the message.
        var box = Node(panel, "dialogueBox", centre, new Vector2(0, 20), new Vector2(1024, 120));
        var boxImg = box.AddComponent<Image>();
        boxImg.Color = new Rgba(0.08f, 0.09f, 0.11f, 0.95f);
        boxImg.CornerRadius = 18f;
        boxImg.Shadow = true;
        alert.dialogueBoxRect = box.GetComponent<UiRect>();
        alert.messageText = Label(box, "messageText", "", centre, Vector2.Zero, new Vector2(-40, 0), 28f);
        // Layout resizes the box, so the text is stretched to it instead of keeping a fixed size.
        alert.messageText.SceneObject.GetComponent<UiRect>()!.Stretch(16f);

        // Fill hides the parent of titleBoxRect when the title is empty, and this holder is that
        // parent. With titleBox directly in panel, Fill would switch off the panel itself, and the
        // empty title box would come back with it as soon as Layout opens the panel.
        var titleHolder = Node(panel, "TitleHolder", centre, new Vector2(0, -120), new Vector2(700, 64));
        var titleBox = Node(titleHolder, "titleBox", centre, Vector2.Zero, new Vector2(700, 64));
        var titleImg = titleBox.AddComponent<Image>();
        titleImg.Color = Rgba.FromBytes(245, 140, 40);
        titleImg.CornerRadius = 14f;
        alert.titleBoxRect = titleBox.GetComponent<UiRect>();
        alert.titleText = Label(titleBox, "titleText", "", centre, Vector2.Zero, new Vector2(680, 60), 32f, bold: true);

        // YES and NO are 220 wide and centred 130 to either side, which leaves a gap of 40. OK
        // takes the middle and would overlap both, which works because Fill shows the pair, OK
        // alone or no button.
        alert.yesButton = AlertButton(panel, "yesButton", "YES", new Vector2(-130, 150));
        alert.noButton = AlertButton(panel, "noButton", "NO", new Vector2(130, 150));
        alert.okayButton = AlertButton(panel, "okayButton", "OK", new Vector2(0, 150));
    }

    private static Button AlertButton(SceneObject panel, string name, string label, Vector2 position)
    {
        var o = Node(panel, name, new Vector2(0.5f, 0.5f), position, new Vector2(220, 64), active: false);
        var img = o.AddComponent<Image>();
        img.Color = Rgba.FromBytes(245, 140, 40);
        img.CornerRadius = 14f;
        var b = o.AddComponent<Button>();
        Label(o, "Label", label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60), 28f, bold: true);
        return b;
    }
}
