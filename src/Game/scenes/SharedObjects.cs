using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;
using Doubledeck.Game.Ui;

namespace Doubledeck.Game.Scenes;

/// <summary>
/// Makes the run-long managers and the shared panels (loading screen, rating prompt, consent
/// question) once; every scene calls it and later calls find them in place.
/// </summary>
public static class SharedObjects
{
    public const int SharedCanvasOrder = 50;

    public const int FocusRingCanvasOrder = 1000;

    public static void EnsureCreated(World world)
    {
        // Within the first scene's build the components are not registered yet; the object names guard that window.
        if (world.Services.Find<AdsManager>() == null && !RootExists(world, "AdsManager"))
        {
            world.Time.TargetFrameRate = 60;
            new SceneObject(world, "AdsManager").AddComponent<AdsManager>().Configure(() => HouseAdPanel.Create(world));
        }

        if (world.Services.Find<SharedUIManager>() == null && !RootExists(world, SharedUIManager.RootName))
        {
            // Every text is written as it is built, so the language is settled before the first of them.
            Tr.Use(world.Services.Get<PlayerSettings>().SpokenLanguage);
            var loading = BuildSharedUi(world);
            world.Services.Get<GameManager>().Configure(loading);
        }
    }

    private static bool RootExists(World world, string name)
    {
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsAlive && roots[i].Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private static LoadingPanel BuildSharedUi(World world)
    {
        var canvas = UiKit.MakeCanvas(world, SharedUIManager.RootName, SharedCanvasOrder);
        var root = canvas.SceneObject;
        var manager = root.AddComponent<SharedUIManager>();
        root.AddComponent<SettingsApplier>();
        var rating = BuildRatingPopUp(root);
        var consent = BuildConsentPanel(root);
        var loading = BuildLoadingPanel(root);
        BuildSaveNotice(root);
        manager.Toast = BuildScreenShotToast(root);
        manager.Configure(loading, rating, consent);
        BuildFocusRing(world);
        return loading;
    }

    /// <summary>The keyboard focus's ring, on a canvas over every other, adverts included; the UI keeps it around the focused button.</summary>
    private static void BuildFocusRing(World world)
    {
        var canvas = UiKit.MakeCanvas(world, SharedUIManager.FocusRingName, FocusRingCanvasOrder);
        canvas.SceneObject.SurvivesSceneLoads = true;
        var ring = UiKit.Picture("FocusRing", canvas.SceneObject, ArtNames.FocusRing, UiPalette.Gold, UiKit.Centre, new Vector2(100f, 100f), Vector2.Zero, rounded: true);
        ring.RaycastTarget = false;
        ring.SceneObject.SetActive(false);
        world.Ui.FocusRing = ring.GetComponent<RectTransform>();
    }

    /// <summary>Made last, so it stands over the panels and the loading screen alike; at the foot of the screen, where the board leaves room.</summary>
    private static void BuildSaveNotice(SceneObject parent)
    {
        var holder = UiKit.Node("SaveNotice", parent, UiKit.Bottom, new Vector2(520f, 44f), new Vector2(0f, 30f)).SceneObject;
        var strip = UiKit.Pill("Strip", holder, ArtNames.Badge, UiPalette.Red, UiKit.Centre, new Vector2(520f, 44f), Vector2.Zero).SceneObject;
        // The reasons differ in length: the longest shrinks to fit rather than losing its ends.
        var label = UiKit.Text("Text", strip, "", 17f, UiPalette.Text, UiKit.Centre, new Vector2(496f, 40f), Vector2.Zero).Fitting(10f);
        holder.AddComponent<SaveNotice>().Configure(strip, label, () => parent.World.Prefs.CannotSaveReason);
    }

    /// <summary>Near the top, clear of the unsaved strip at the foot.</summary>
    private static ScreenShotToast BuildScreenShotToast(SceneObject parent)
    {
        var holder = UiKit.Node("ScreenShotToast", parent, UiKit.Top, new Vector2(520f, 44f), new Vector2(0f, -260f)).SceneObject;
        var strip = UiKit.Pill("Strip", holder, ArtNames.Badge, UiPalette.Navy, UiKit.Centre, new Vector2(520f, 44f), Vector2.Zero).SceneObject;
        var label = UiKit.Text("Text", strip, "", 17f, UiPalette.Text, UiKit.Centre, new Vector2(496f, 40f), Vector2.Zero).Fitting(10f);
        var toast = holder.AddComponent<ScreenShotToast>();
        toast.Configure(strip, label);
        return toast;
    }

    private static LoadingPanel BuildLoadingPanel(SceneObject parent)
    {
        var panel = UiKit.Fill("LoadingPanel", parent).SceneObject;
        var ground = panel.AddComponent<Image>();
        ground.Color = UiPalette.Navy;
        // No buttons of its own: while it is up, the focus reaches nothing behind it.
        panel.AddComponent<FocusScope>();
        var body = UiKit.Node("Body", panel, UiKit.Centre, new Vector2(460f, 300f), new Vector2(0f, 40f));
        UiKit.Picture("Mark", body.SceneObject, ArtNames.IconStar, UiPalette.Orange, UiKit.Centre, new Vector2(120f, 120f), new Vector2(0f, 80f));
        UiKit.Text("Title", body.SceneObject, "DOUBLEDECK", 60f, UiPalette.Text, UiKit.Centre, new Vector2(460f, 80f), new Vector2(0f, -30f));
        UiKit.Text("Loading", body.SceneObject, Tr.T("Loading…"), 28f, UiPalette.MutedText, UiKit.Centre, new Vector2(460f, 44f), new Vector2(0f, -100f));
        var loading = panel.AddComponent<LoadingPanel>();
        loading.Anim = PanelAnimation.Attach(panel, body.Transform, 0.3f);
        panel.SetActive(false);
        return loading;
    }

    private static RatingPopUp BuildRatingPopUp(SceneObject parent)
    {
        var (panel, body) = UiKit.ModalPanel("RatingPopUp", parent, new Vector2(460f, 440f), UiPalette.PanelBody);
        var b = body.SceneObject;
        UiKit.Picture("Star", b, ArtNames.IconStar, UiPalette.Gold, UiKit.Top, new Vector2(110f, 110f), new Vector2(0f, -85f));
        UiKit.Text("Title", b, Tr.T("Enjoying Doubledeck?"), 38f, UiPalette.Text, UiKit.Top, new Vector2(440f, 56f), new Vector2(0f, -175f));
        UiKit.Text("Body", b, Tr.T("A rating in the store helps a lot"), 26f, UiPalette.MutedText, UiKit.Top, new Vector2(440f, 40f), new Vector2(0f, -225f));
        var popUp = panel.AddComponent<RatingPopUp>();
        var rate = UiKit.MakeButton(ButtonNames.RateButton, b, Tr.T("RATE"), ArtNames.IconStar, UiPalette.Green, UiKit.Bottom, new Vector2(190f, 84f), new Vector2(-105f, 70f)).FocusedFirst(panel);
        rate.Click += popUp.OnClickRate;
        var later = UiKit.MakeButton(ButtonNames.LaterButton, b, Tr.T("LATER"), null, UiPalette.PanelInset, UiKit.Bottom, new Vector2(190f, 84f), new Vector2(105f, 70f));
        later.Click += popUp.OnClickLater;
        popUp.Anim = PanelAnimation.Attach(panel, body.Transform);
        panel.SetActive(false);
        return popUp;
    }

    private static ConsentPanel BuildConsentPanel(SceneObject parent)
    {
        // Without the privacy link the panel ends under its answers, leaving no empty row.
        bool privacyShown = GameSettings.Of(parent.World)?.PrivacyPolicySetting.Enable ?? false;
        float linkRow = privacyShown ? 0f : 90f;
        var (panel, body) = UiKit.ModalPanel("ConsentPanel", parent, new Vector2(480f, 490f - linkRow), UiPalette.PanelBody);
        var b = body.SceneObject;
        UiKit.Text("Title", b, Tr.T("Adverts and your data"), 38f, UiPalette.Text, UiKit.Top, new Vector2(460f, 56f), new Vector2(0f, -60f));
        UiKit.Text("Line1", b, Tr.T("Adverts keep Doubledeck free."), 26f, UiPalette.MutedText, UiKit.Top, new Vector2(460f, 38f), new Vector2(0f, -125f));
        UiKit.Text("Line2", b, Tr.T("May they be chosen for you?"), 26f, UiPalette.MutedText, UiKit.Top, new Vector2(460f, 38f), new Vector2(0f, -165f));
        UiKit.Text("Line3", b, Tr.T("You can play either way."), 26f, UiPalette.MutedText, UiKit.Top, new Vector2(460f, 38f), new Vector2(0f, -205f));
        var consent = panel.AddComponent<ConsentPanel>();
        // The two answers look alike and neither starts chosen: the question is the player's to answer.
        var yes = UiKit.MakeButton(ButtonNames.ConsentYes, b, Tr.T("YES"), null, UiPalette.Blue, UiKit.Bottom, new Vector2(200f, 84f), new Vector2(-110f, 170f - linkRow));
        yes.Click += consent.OnClickYes;
        var no = UiKit.MakeButton(ButtonNames.ConsentNo, b, Tr.T("NO"), null, UiPalette.Blue, UiKit.Bottom, new Vector2(200f, 84f), new Vector2(110f, 170f - linkRow));
        no.Click += consent.OnClickNo;
        var privacy = UiKit.MakeButton(ButtonNames.PrivacyButton, b, Tr.T("Privacy policy"), null, UiPalette.PanelInset, UiKit.Bottom, new Vector2(300f, 64f), new Vector2(0f, 70f), 26f);
        privacy.Click += consent.OnClickPrivacy;
        consent.Configure(privacy.SceneObject);
        consent.Anim = PanelAnimation.Attach(panel, body.Transform);
        panel.SetActive(false);
        return consent;
    }

    /// <summary>A camera for the screens that have no board.</summary>
    public static Camera MakeScreenCamera(World world)
    {
        var obj = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 6.2f;
        camera.BackgroundColor = UiPalette.Navy;
        return camera;
    }
}
