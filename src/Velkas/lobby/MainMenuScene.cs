/*
 * Builds the menu scene's objects in code and connects them to the menu graph. Register hands
 * Build to the scene manager; Build creates the canvas, board, view and controller, fills the view
 * with hidden section roots, and creates the graph near the end because the graph takes its
 * widgets from the view. After that a menu button's action goes through send to the controller and
 * on to the graph, which shows the sections, while a listener on the shared board switches the
 * offline panels. Settings, the corner taps and the demo card call a component directly instead.
 * Table scenes reuse just the curtain code through tableSceneController.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The menu scene: the felt background, one panel per menu section, the loading curtains, the controller and its
/// graph. Buttons send "Application" events to the graph; the graph shows the sections.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Length given to both curtain clips, so changing it alters the fade to black and the fade
    /// from black together, in the menu and in table scenes alike.
    /// </summary>
    public const float CURTAIN_SECONDS = 0.3f;

    /// <summary>Makes the game's menu scene the one entered as the main menu.</summary>
    public static void Register()
    {
        // the interface's popups are the ones the menu and the tables show
        PopupTemplates.register();
        SceneManager.Register(SceneNames.MAIN_MENU, Build);
    }

    /// <summary>The width the menu's panels and popups need, in units of a 720-high window.</summary>
    public const float MENU_WIDTH = 1000f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera { Background = MenuArt.FeltDark });

        var canvasGo = new GameObject("Canvas");
        // a window narrower than the menu's widest panel (at its height) scales the menu down, so no card is cut off
        canvasGo.AddComponent(new Canvas { ReferenceHeight = 720, ReferenceWidth = MENU_WIDTH });
        var canvas = canvasGo.Transform;
        UiKit.Node("Felt", canvas).AddComponent(new Image { Texture = MenuArt.felt }).RectTransform.Stretch();

        // One board instance is shared by the practice panel, the listener below, the graph's
        // conditions and the GraphOwner. A second instance in any of these places would leave that
        // part reading values the others never write.
        var board = MainMenuGraph.newBoard();
        var view = new MainMenuView();
        var controllerGo = new GameObject("MainMenuController");
        var controller = controllerGo.AddComponent<MainMenuController>();
        // The screens are built before the graph exists. That works because the action is passed
        // on when a button is tapped, by which time the controller has its graph.
        void send(string action) => controller.sendMessage(action);

        view.sections[BTMainMenuSections.TitleScreen] = titleScreen(canvas, controller, send);
        view.sections[BTMainMenuSections.OfflineMenu] = offlineSection(canvas, board, view, controller, send);
        view.sections[BTMainMenuSections.OnlineOptions] = OnlineScreens.loginOptions(canvas, view.online, send);
        view.sections[BTMainMenuSections.OnlineCheckList] = OnlineScreens.checklist(canvas, view.online, send);
        view.sections[BTMainMenuSections.OnlineMenu] = OnlineScreens.tableMap(canvas, view.online, send);
        view.sections[BTMainMenuSections.RollTheDice] = ChanceCalculatorView.build(canvas, send).root;
        // Takes the table map's root out of the view, so it has to follow the line that stores the
        // OnlineMenu section.
        TableMapWidgets.add(view.sections[BTMainMenuSections.OnlineMenu], view.online, send);
        view.onlinePages[BTOnlineMenuSections.PlayerProfile] = ProfileScreen.build(canvas, view.profile, send);
        // The waiting room is stored twice: the graph's Matchmaking node takes it from
        // view.online, and the page table holds its root under MatchMaking. Both must refer to the
        // same object.
        view.online.waitingRoom = MatchmakingView.build(canvas, send);
        view.onlinePages[BTOnlineMenuSections.MatchMaking] = view.online.waitingRoom.GameObject;
        // Hides every root once all of them are stored; a section or page added to the view after
        // this loop would start visible. The graph's states show what is needed.
        foreach (var root in view.sections.Values.Concat(view.onlinePages.Values)) root.SetActive(false);
        board.Written += (variable, _) =>
        {
            // States such as OpenCampaign and ClosePanel only write OfflinePanel; this listener
            // turns that write into a visible change. Writes to other variables are ignored, as is
            // a value that is not an int.
            if (variable.Name == MainMenuGraph.OFFLINE_PANEL && variable.BoxedValue is int panel) view.showOfflinePanel(panel);
        };
        // The board got its first OfflinePanel value in newBoard, before the listener was
        // attached, so the starting panel has to be shown by hand.
        view.showOfflinePanel(MainMenuView.OFFLINE_MENU);

        var (intro, outro) = curtains(canvas);
        controller.loading_intro = intro;
        controller.loading_outro = outro;
        controller.version_text = MenuKit.text("Version", canvas, "", 16, MenuKit.BottomRight, new Vector2(-12, -8), new Vector2(300, 24), UiKit.Muted,
            align: TextAlign.Right);
        // MainMenuGraph.build copies references such as view.online.checkList and the waiting room
        // into its nodes, so every screen must be built before this call. A widget assigned to the
        // view later would not reach those nodes.
        controller.currentBehaviourTree = new GraphOwner("MainMenu", MainMenuGraph.build(view, board), board) { Host = controllerGo };
        // the curtains cover everything, popups included
        intro.Transform.SetAsLastSibling();
        // The version text joined the canvas after the curtains and would otherwise be drawn over
        // them. The outro moves last, so it ends up above the intro.
        outro.Transform.SetAsLastSibling();
    }

    private static GameObject titleScreen(Transform canvas, MainMenuController controller, Action<string> send)
    {
        var root = MenuKit.section(canvas, "TitleScreen");
        var t = root.Transform;
        // a hand of dice over the name, ones first: they are wild
        int[] hand = [1, 6, 1, 4, 1];
        for (var i = 0; i < hand.Length; i++)
        {
            // Offsets are counted from the middle die, i = 2. The first die sits at x = -184 and
            // the last at 184; a step of 92 with dice 76 wide leaves gaps of 16, and odd dice hang
            // 10 lower. The tilt below follows the same count, from -0.16 to 0.16 radians.
            var die = MenuKit.die("TitleDie" + i, t, hand[i], MenuKit.Top, new Vector2((i - 2) * 92, 70 + (i % 2) * 10), 76);
            die.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 2) * 0.08f);
        }
        // Drawn before the title so that it lies behind it, 4 units right and 4 down. It uses the
        // same text key, size and box as the title; change them together or the shadow no longer
        // matches.
        MenuKit.text("TitleShadow", t, "menu.title.name", 118, MenuKit.Top, new Vector2(4, 178), new Vector2(900, 140), new Color(0, 0, 0, 0.45f), bold: true);
        MenuKit.text("Title", t, "menu.title.name", 118, MenuKit.Top, new Vector2(0, 174), new Vector2(900, 140), UiKit.Gold, bold: true);
        MenuKit.text("Tagline", t, "menu.title.tagline", 28, MenuKit.Top, new Vector2(0, 314), new Vector2(900, 40), UiKit.Text);
        MenuKit.button("OfflineButton", t, MenuKit.Top, new Vector2(0, 392), new Vector2(400, 86), UiKit.Ok, "menu.title.play_offline", () => send(MainMenuGraph.OFFLINE), 34);
        MenuKit.button("OnlineButton", t, MenuKit.Top, new Vector2(0, 494), new Vector2(400, 72), UiKit.Neutral, "menu.title.play_online", () => send(MainMenuGraph.ONLINE), 28);
        MenuKit.button("TutorialButton", t, MenuKit.Top, new Vector2(0, 582), new Vector2(260, 56), UiKit.Inset, "menu.title.tutorial", () => send(MainMenuGraph.TUTORIAL), 22);
        settingsButton(t, controller);
        // the hidden corner taps
        cornerButton(t, "LeftCorner", MenuKit.TopLeft, controller.leftCornerClick);
        cornerButton(t, "RightCorner", MenuKit.TopRight, controller.rightCornerClick);
        return root;
    }

    /// <summary>The settings button, with the press and release sounds of a held button.</summary>
    private static void settingsButton(Transform parent, MainMenuController controller) =>
        MenuKit.button("SettingsButton", parent, MenuKit.BottomLeft, new Vector2(24, -20), new Vector2(190, 56), UiKit.Inset, "menu.title.settings",
            controller.showSettingsPopUp, 24).button.GameObject.AddComponent<GenericUIButton>();

    private static void cornerButton(Transform parent, string name, Vector2 anchor, Action onTap)
    {
        var go = UiKit.Node(name, parent);
        // The image has zero alpha, so nothing is seen, but it gives the button a 90 by 90 area to
        // tap.
        go.AddComponent(new Image { Color = new Color(0, 0, 0, 0) });
        UiKit.Rect(go).Place(anchor, Vector2.Zero, new Vector2(90, 90));
        go.AddComponent<Button>().OnClick.AddListener(onTap);
    }

    private static GameObject offlineSection(Transform canvas, Blackboard board, MainMenuView view, MainMenuController controller, Action<string> send)
    {
        // The back button, settings, rides and collect widgets hang on the section root and stay
        // visible whichever panel is open. Choices, practice and campaign are the panels, stored
        // in view.offlinePanels under the numbers that OfflinePanel takes.
        var root = MenuKit.section(canvas, "OfflineMenu");
        var t = root.Transform;
        var menu = root.AddComponent<OfflineMainMenu>();
        MenuKit.backButton(t, send);
        settingsButton(t, controller);
        var ridesChip = MenuKit.panel("Rides", t, MenuKit.TopRight, new Vector2(-24, 20), new Vector2(250, 56), MenuArt.Panel, 16);
        MenuKit.die("RideDie", ridesChip.Transform, 5, new Vector2(0, 0.5f), new Vector2(12, 0), 36);
        menu.balance = MenuKit.text("Balance", ridesChip.Transform, "", 24, new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(186, 40), UiKit.Gold,
            bold: true, align: TextAlign.Left);
        // with no ride left, the free coins and their countdown under the rides
        CollectTimeLeftUI.build(t, MenuKit.TopRight, new Vector2(-24, 84), new Vector2(300, 48), 18, "MenuCollectButton");

        // the three choices of the offline menu
        var choices = UiKit.Node("Choices", t);
        UiKit.Rect(choices).Stretch();
        MenuKit.text("Heading", choices.Transform, "menu.offline.title", 48, MenuKit.Top, new Vector2(0, 96), new Vector2(800, 60), UiKit.Gold, bold: true);
        choiceCard(choices.Transform, "CampaignCard", -310, 1, "menu.offline.campaign", "menu.offline.campaign_desc", UiKit.Ok,
            () => send(MainMenuGraph.CAMPAIGN_PANEL));
        // Sends PRACTISE_CHOICE, not PRACTISE_PANEL: the graph first shows the table size popup,
        // which is bound to offlineSetupIndex, and opens the practice panel when PRACTISE arrives.
        // PRACTISE_PANEL would skip the popup and set the index to 1.
        choiceCard(choices.Transform, "PractiseCard", 0, 5, "menu.offline.practise", "menu.offline.practise_desc", UiKit.Neutral,
            () => send(MainMenuGraph.PRACTISE_CHOICE));
        choiceCard(choices.Transform, "DemoCard", 310, 3, "menu.offline.demo", "menu.offline.demo_desc", Color.FromHex("#6A4C93"), menu.loadGame);
        MenuKit.button("TutorialButton", choices.Transform, MenuKit.Bottom, new Vector2(0, -44), new Vector2(260, 56), UiKit.Inset,
            "menu.title.tutorial", () => send(MainMenuGraph.TUTORIAL), 22);
        // The calculator is a menu section of its own, not an offline panel. Going back from it
        // runs GoOffline, which also resets OfflinePanel to these choices.
        MenuKit.button("ChancesButton", choices.Transform, MenuKit.BottomRight, new Vector2(-24, -36), new Vector2(260, 56), UiKit.Inset,
            "menu.offline.chances", () => send(MainMenuGraph.CHANCES), 22);
        view.offlinePanels[MainMenuView.OFFLINE_MENU] = choices;

        view.offlinePanels[MainMenuView.OFFLINE_PRACTISE] = PractisePanelView.build(t, board).GameObject;

        var campaign = UiKit.Node("CampaignPanel", t);
        UiKit.Rect(campaign).Stretch();
        MenuKit.text("Heading", campaign.Transform, "menu.offline.campaign", 44, MenuKit.Top, new Vector2(0, 24), new Vector2(600, 56), UiKit.Gold, bold: true);
        // The info card is built first because the level map is given it. The map's size appears
        // both in its build call and in the Place call after it, so the two need to change
        // together.
        var card = OfflineInfoPanelView.build(campaign.Transform, new Vector2(0, -26));
        var map = OfflineLevelsMap.build(campaign.Transform, new Vector2(1280, 320), card);
        UiKit.Rect(map.GameObject).Place(MenuKit.Top, new Vector2(0, 76), new Vector2(1280, 320));
        campaign.SetActive(false);
        view.offlinePanels[MainMenuView.OFFLINE_CAMPAIGN] = campaign;
        return root;
    }

    private static void choiceCard(Transform parent, string name, float x, int pips, string titleKey, string descKey, Color color, Action onClick)
    {
        // Cards are 280 wide and placed at x = -310, 0 and 310, which leaves gaps of 30 and makes
        // a row of 900, inside MENU_WIDTH. Down the 330-high card, the die fills 40 to 136, the
        // caption is moved to 150 to 194 and the description runs from 204 to 314.
        var (b, caption) = MenuKit.button(name, parent, MenuKit.Middle, new Vector2(x, 20), new Vector2(280, 330), MenuArt.Panel, titleKey, onClick, 32);
        caption.RectTransform.Place(MenuKit.Top, new Vector2(0, 150), new Vector2(260, 44));
        caption.Color = UiKit.Gold;
        var band = MenuKit.panel("Band", b.Transform, MenuKit.Top, new Vector2(0, 0), new Vector2(280, 12), color, 6);
        // The band, like the die below, is no pointer target, so a tap on it lands on the card's
        // button.
        band.RaycastTarget = false;
        var die = MenuKit.die("Die", b.Transform, pips, MenuKit.Top, new Vector2(0, 40), 96);
        die.RaycastTarget = false;
        MenuKit.text("Description", b.Transform, descKey, 21, MenuKit.Top, new Vector2(0, 204), new Vector2(244, 110), UiKit.Text);
    }

    /// <summary>
    /// The controller of a table scene: its own curtains on a canvas above the table's, no Escape handling (the
    /// table has its own way out) and no graph.
    /// </summary>
    public static MainMenuController tableSceneController()
    {
        var canvasGo = new GameObject("CurtainsCanvas");
        canvasGo.AddComponent(new Canvas { ReferenceHeight = 720, SortOrder = 100 });
        var (intro, outro) = curtains(canvasGo.Transform);
        // The values are set in the initialiser, so the controller already has its curtains and
        // its Escape setting when AddComponent receives it.
        return new GameObject("MainMenuController").AddComponent(new MainMenuController
        {
            processEscapeKey = false,
            loading_intro = intro,
            loading_outro = outro,
        });
    }

    /// <summary>A black curtain: the intro fades it in, the outro fades it out.</summary>
    private static (UI.LoadingIntro intro, UI.LoadingOutro outro) curtains(Transform canvas)
    {
        var introGo = UiKit.Node("LoadingIntro", canvas);
        var introImage = introGo.AddComponent(new Image { Color = new Color(0, 0, 0, 0) });
        introImage.RectTransform.Stretch();
        var introAnim = introGo.AddComponent<Animator>();
        // The clip's t is used directly as alpha: at 0.25 the intro is a quarter black, while the
        // outro, using 1 - t, is still three quarters black.
        introAnim.AddClip(new AnimationClip(UI.LoadingIntro.CLIP, CURTAIN_SECONDS, (_, t) => introImage.Color = new Color(0, 0, 0, t)));
        var intro = introGo.AddComponent(new UI.LoadingIntro { animator = introAnim });
        // The intro waits inactive, whereas the outro is left active.
        introGo.SetActive(false);

        var outroGo = UiKit.Node("LoadingOutro", canvas);
        // Starts fully black, so a new scene is covered until the outro clip lowers the alpha. It
        // is no raycast target, so it does not take taps from the widgets under it.
        var outroImage = outroGo.AddComponent(new Image { Color = Color.Black, RaycastTarget = false });
        outroImage.RectTransform.Stretch();
        var outroAnim = outroGo.AddComponent<Animator>();
        outroAnim.AddClip(new AnimationClip(UI.LoadingOutro.CLIP, CURTAIN_SECONDS, (_, t) => outroImage.Color = new Color(0, 0, 0, 1 - t)));
        var outro = outroGo.AddComponent(new UI.LoadingOutro { animator = outroAnim, intro = intro });
        // Each curtain refers to the other, so the intro is created first and receives its outro
        // only here.
        intro.outro = outro;
        return (intro, outro);
    }
}
