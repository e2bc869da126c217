using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.UI;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>
/// Builds a table scene from generated geometry: the themed table with its five seats at 72° steps (seat colour
/// band, three bid segments, life markers, glow, five dice, arm on the TOKIO and JUNGLE tables), the direction
/// ring and arrows, the turn pointer, the two rule boards, the tokens tray under the "Tokens" camera and the
/// heads-up display. World units: the table top is y = 0 and a die has edge 1.
/// </summary>
public static class TableSceneBuilder
{
    public const int TOKENS_LAYER = 8;
    public const float TABLE_RADIUS = 12.4f;
    public const float SEAT_DICE_RADIUS = 9.3f;
    public const float DIE_SCALE = 1f;
    private static readonly Vector3 TrayOrigin = new(0, -200, 0);

    private static readonly string[] RuleNames = ["palifico", "reversa", "calza", "reroll", "skip"];
    private static readonly string[] RuleTexts = ["PALIFICO", "REVERSE", "CALZA", "REROLL", "SKIP"];
    private static readonly Color[] RuleColours =
    [
        Color.FromHex("#F2C14E"), Color.FromHex("#4FC3F7"), Color.FromHex("#FF8A65"), Color.FromHex("#BA68C8"), Color.FromHex("#90A4AE"),
    ];

    public static TableSceneObjects Build(TableLook look)
    {
        var o = new TableSceneObjects { look = look };
        o.root = new GameObject("Table Scene");
        BuildCameraAndLight(o);
        o.hud = BuildCanvas();
        BuildTable(o);
        BuildSeats(o);
        BuildCentre(o);
        BuildRuleBoards(o);
        BuildTray(o);
        BuildHud(o);
        o.graphObject = new GameObject("BTContainer", o.root.Transform);
        o.graphObject.SetActive(false);
        return o;
    }

    // ------------------------------------------------------------------ camera, light

    private static void BuildCameraAndLight(TableSceneObjects o)
    {
        var cam = new GameObject("Main Camera", o.root.Transform) { Tag = "MainCamera" };
        o.mainCamera = cam.AddComponent<Camera>();
        o.mainCamera.FieldOfView = 47f;
        o.mainCamera.Background = o.look.Background;
        o.mainCamera.CullingMask = ~(1 << TOKENS_LAYER);
        o.mainCamera.Far = 300f;
        cam.Transform.Position = new Vector3(0, 27.5f, 18.8f);
        cam.Transform.LookAt(new Vector3(0, 0, 3.0f));

        var sun = new GameObject("Light", o.root.Transform);
        var light = sun.AddComponent<Light>();
        light.Color = o.look.LightColour;
        light.Intensity = 1.0f;
        light.Ambient = o.look.Ambient;
        sun.Transform.LookAt(new Vector3(-0.35f, -1f, -0.55f));
        cam.AddComponent(new PinchZoom { light = light });

        var tc = new GameObject("Tokens Camera", o.root.Transform) { Layer = TOKENS_LAYER };
        o.tokensCamera = tc.AddComponent<Camera>();
        o.tokensCamera.Clear = CameraClear.DepthOnly;
        o.tokensCamera.Depth = 1;
        o.tokensCamera.CullingMask = 1 << TOKENS_LAYER;
        o.tokensCamera.FieldOfView = 30f;
        tc.Transform.Position = TrayOrigin + new Vector3(0, 10f, 31f);
        tc.Transform.LookAt(TrayOrigin + new Vector3(0, 5.9f, 0));
    }

    private static GameObject BuildCanvas()
    {
        var hud = new GameObject("HUD");
        hud.AddComponent(new Canvas { ReferenceHeight = 720, SortOrder = 1 });
        return hud;
    }

    // ------------------------------------------------------------------ table

    private static void BuildTable(TableSceneObjects o)
    {
        var look = o.look;
        var table = new GameObject("Table", o.root.Transform);
        var cloth = new Material(look.Cloth, ClothTexture(look));
        cloth.SetFloat("_Glossiness", 0.05f);
        var clothRenderer = Renderer(new GameObject("Cloth", table.Transform), MeshBuilder.Disc(TABLE_RADIUS, 128), cloth);
        o.tableBackground = Backgrounds(clothRenderer, cloth);

        var rimMaterial = new Material(look.Rim, WoodTexture(look.Rim));
        rimMaterial.SetFloat("_Glossiness", 0.45f);
        if (look.RimGlow != Color.Black) rimMaterial.SetColor("_EmissionColor", TableColours.shade(look.RimGlow, 0.35f));
        var rim = new GameObject("Rim", table.Transform);
        Renderer(rim, MeshBuilder.Torus(TABLE_RADIUS + 0.35f, 0.62f, 160, 20), rimMaterial);
        rim.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        if (look.RimGlow != Color.Black)
        {
            var glow = new Material(look.RimGlow) { Lit = false };
            var line = new GameObject("RimLight", table.Transform);
            Renderer(line, MeshBuilder.Torus(TABLE_RADIUS - 0.32f, 0.06f, 160, 8), glow);
            line.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        }
        var body = new GameObject("Base", table.Transform);
        Renderer(body, MeshBuilder.Cylinder(TABLE_RADIUS + 0.8f, 2.2f, 96), new Material(look.Base, WoodTexture(look.Base)));
        body.Transform.LocalPosition = new Vector3(0, -1.15f, 0);

        var floor = new GameObject("Floor", table.Transform);
        var floorMaterial = new Material(TableColours.shade(look.Background, 1.6f), FloorTexture(look.Background));
        Renderer(floor, MeshBuilder.Disc(48f, 64), floorMaterial);
        floor.Transform.LocalPosition = new Vector3(0, -6f, 0);

        // soft shadow of the table on the floor
        var shadow = new GameObject("TableShadow", table.Transform);
        var shadowMaterial = new Material(new Color(0, 0, 0, 0.6f), RadialTexture()) { Lit = false };
        Renderer(shadow, MeshBuilder.Disc(TABLE_RADIUS * 1.35f, 64), shadowMaterial);
        shadow.Transform.LocalPosition = new Vector3(0, -5.98f, 0);
    }

    // ------------------------------------------------------------------ seats

    private static Quaternion SeatTurn(int seat) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, seat * 72f * MathF.PI / 180f);

    /// <summary>A point in seat <paramref name="seat"/>'s frame (+Z towards the seat) in world space.</summary>
    public static Vector3 SeatPoint(int seat, float radius, float sideways, float height = 0) =>
        Vector3.Transform(new Vector3(sideways, height, radius), SeatTurn(seat));

    private static void BuildSeats(TableSceneObjects o)
    {
        o.dice = new DieView[5][];
        o.bids = new BidEntryUI[5][];
        o.segments = new SegmentView[5][];
        o.playerColourObjects = new GameObject[5];
        o.playerColours = new MeshRenderer[5];
        o.glows = new GameObject[5];
        o.auctionPlayerCircles = new GameObject[5];
        o.arms = new PlayerArm[5];
        o.lives = new Animator[10];
        o.playerSegmentColours = new Material[6];
        o.playerSegmentAnimationControllers = new AnimationClip[5];
        for (int c = 0; c < 6; c++)
        {
            var m = new Material(TableColours.Slots[c]);
            m.SetFloat("_Glossiness", 0.3f);
            m.SetFloat("_Brightness", 1f);
            o.playerSegmentColours[c] = m;
        }
        for (int c = 0; c < 5; c++)
            o.playerSegmentAnimationControllers[c] = new AnimationClip("ring" + c, 0.6f, (go, t) =>
                go.Transform.LocalScale = new Vector3(1f + 0.15f * MathF.Sin(t * MathF.PI)));
        bool arms = o.look.Theme is BoardThemeType.TOKIO or BoardThemeType.JUNGLE;

        for (int s = 0; s < 5; s++)
        {
            var seat = new GameObject("Seat" + s, o.root.Transform);
            seat.Transform.LocalRotation = SeatTurn(s);

            var band = new GameObject("playerColour" + s, seat.Transform);
            o.playerColours[s] = Renderer(band, Band(TABLE_RADIUS - 2.0f, TABLE_RADIUS - 0.45f, -30f, 30f), o.playerSegmentColours[5]);
            band.Transform.LocalPosition = new Vector3(0, 0.015f, 0);
            o.playerColourObjects[s] = band;

            var glow = new GameObject("avatarGlow" + s, seat.Transform);
            var glowMaterial = new Material(new Color(1f, 0.92f, 0.6f, 0.35f)) { Lit = false };
            Renderer(glow, Band(TABLE_RADIUS - 2.25f, TABLE_RADIUS - 0.2f, -32f, 32f), glowMaterial);
            glow.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
            glow.SetActive(false);
            o.glows[s] = glow;

            var circle = new GameObject("auctionCircle" + s, seat.Transform);
            Renderer(circle, MeshBuilder.Torus(0.9f, 0.08f, 40, 8), new Material(new Color(1f, 1f, 1f)) { Lit = false });
            circle.Transform.LocalPosition = new Vector3(0, 0.1f, TABLE_RADIUS - 1.2f);
            circle.AddComponent<Animator>();
            circle.SetActive(false);
            o.auctionPlayerCircles[s] = circle;

            o.segments[s] = new SegmentView[3];
            o.bids[s] = new BidEntryUI[3];
            float[] centres = [0f, -15f, 15f];
            for (int k = 0; k < 3; k++)
            {
                var seg = new GameObject("segment" + k, seat.Transform);
                var mr = Renderer(seg, Band(SEAT_DICE_RADIUS - 2.6f, SEAT_DICE_RADIUS - 1.35f, centres[k] - 6.5f, centres[k] + 6.5f),
                    new Material(TableColours.Slots[5]));
                seg.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
                var view = seg.AddComponent<SegmentView>();
                view.surface = mr;
                view.setState(SegmentView.States.Disabled);
                o.segments[s][k] = view;
                float a = centres[k] * MathF.PI / 180f, r = SEAT_DICE_RADIUS - 1.97f;
                var anchor = new GameObject("bidAnchor" + k, seat.Transform);
                anchor.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, 0.05f, MathF.Cos(a) * r);
                o.bids[s][k] = BidEntry(o.hud, "bid" + s + "_" + k, anchor.Transform, o.mainCamera, k == 0 ? 22 : 17);
            }

            o.dice[s] = new DieView[5];
            for (int d = 0; d < 5; d++)
            {
                var die = Die("die" + d, seat.Transform, 0);
                die.Transform.LocalPosition = new Vector3((d - 2) * 1.2f, DIE_SCALE / 2f, SEAT_DICE_RADIUS);
                die.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (d - 2) * 0.09f);
                o.dice[s][d] = die.GetComponent<DieView>()!;
            }

            for (int k = 0; k < 2; k++)
            {
                var life = new GameObject("life" + (2 * s + k), seat.Transform);
                var mat = new Material(new Color(0.92f, 0.2f, 0.25f));
                mat.SetColor("_EmissionColor", new Color(0.35f, 0.05f, 0.07f));
                Renderer(life, MeshBuilder.Cylinder(0.32f, 0.16f, 24), mat);
                life.Transform.LocalPosition = new Vector3((k == 0 ? -1 : 1) * 3.1f, 0.09f, TABLE_RADIUS - 1.2f);
                var anim = life.AddComponent<Animator>();
                var lit = mat;
                anim.AddClip(new AnimationClip("lost", 0.3f, (go, t) => go.Transform.LocalScale = new Vector3(1f - 0.5f * t, 1f, 1f - 0.5f * t)));
                anim.AddClip(new AnimationClip("kept", 0.3f, (go, t) => go.Transform.LocalScale = Vector3.One));
                anim.BindBool("state", "lost", "kept");
                life.SetActive(false);
                o.lives[2 * s + k] = anim;
            }

            var arm = new GameObject("arm" + s, seat.Transform);
            var armRenderer = Renderer(arm, MeshBuilder.Box(new Vector3(5.2f, 0.35f, 0.55f)), new Material(TableColours.Slots[5]));
            arm.Transform.LocalPosition = new Vector3(0, 0.55f, TABLE_RADIUS + 0.45f);
            var playerArm = arm.AddComponent<PlayerArm>();
            playerArm.surface = armRenderer;
            arm.SetActive(arms);
            o.arms[s] = playerArm;
        }
        o.targetPositions = new GameObject[5];
        for (int d = 0; d < 5; d++)
        {
            var t = new GameObject("targetPosition" + d, o.root.Transform);
            t.Transform.Position = new Vector3((d - 2) * 1.25f, DIE_SCALE / 2f, 7.9f);
            o.targetPositions[d] = t;
        }
    }

    private static GameObject Die(string name, Transform parent, byte costume)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new MeshRenderer { SharedMesh = DieMeshes.dice_one_mesh, SharedMaterial = DieAtlas.material });
        go.Transform.LocalScale = new Vector3(DIE_SCALE);
        var setup = go.AddComponent<DieSetup>();
        setup.reloadCostumeIndex = costume;
        var view = go.AddComponent<DieView>();
        view.dieCostume = costume;
        var pop = go.AddComponent<Animator>();
        pop.AddClip(new AnimationClip(DieView.SCALE_CLIP, 0.35f, (g, t) =>
            g.Transform.LocalScale = new Vector3(DIE_SCALE * (1f + 0.35f * MathF.Sin(t * MathF.PI)))));
        var reveal = new GameObject("revealEffect", go.Transform);
        Renderer(reveal, MeshBuilder.Torus(0.78f, 0.06f, 32, 6), new Material(new Color(0.35f, 1f, 0.45f)) { Lit = false });
        reveal.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        reveal.SetActive(false);
        view.revealEffect = reveal;
        return go;
    }

    // ------------------------------------------------------------------ centre

    private static void BuildCentre(TableSceneObjects o)
    {
        var centre = new GameObject("Centre", o.root.Transform);
        var ringMaterial = new Material(new Color(0.95f, 0.82f, 0.45f, 0.85f)) { Lit = false };
        var ring = new GameObject("directionRing", centre.Transform);
        Renderer(ring, MeshBuilder.Torus(6.9f, 0.07f, 120, 8), ringMaterial);
        for (int i = 0; i < 5; i++)
        {
            var chevron = new GameObject("chevron" + i, ring.Transform);
            Renderer(chevron, Arrow(0.55f, 0.5f), ringMaterial);
            float a = (i * 72f + 36f) * MathF.PI / 180f;
            chevron.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 6.9f, 0.03f, MathF.Cos(a) * 6.9f);
            chevron.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI / 2);
        }
        ring.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        var anim = ring.AddComponent<Animator>();
        anim.AddClip(new AnimationClip("cw", 0.5f, (go, t) => go.Transform.LocalScale = new Vector3(1, 1, 1)));
        anim.AddClip(new AnimationClip("ccw", 0.5f, (go, t) => go.Transform.LocalScale = new Vector3(-1, 1, 1)));
        anim.BindBool("state", "cw", "ccw");
        ring.SetActive(o.look.Theme is BoardThemeType.TOKIO or BoardThemeType.JUNGLE);
        o.directionRing = anim;

        var arrowMaterial = new Material(new Color(0.98f, 0.9f, 0.7f, 0.8f)) { Lit = false };
        o.turnArrowLeft = new GameObject("turnArrowLeft", centre.Transform);
        Renderer(o.turnArrowLeft, Band(6.6f, 7.0f, -160f, -110f), arrowMaterial);
        o.turnArrowLeft.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        o.turnArrowRight = new GameObject("turnArrowRight", centre.Transform);
        Renderer(o.turnArrowRight, Band(6.6f, 7.0f, -70f, -20f), arrowMaterial);
        o.turnArrowRight.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        o.turnArrowLeft.SetActive(false);
        o.turnArrowRight.SetActive(false);

        o.turnArrowCompass = new GameObject("turnArrowCompass", centre.Transform);
        var pointer = new Material(new Color(1f, 0.85f, 0.35f));
        pointer.SetColor("_EmissionColor", new Color(0.35f, 0.25f, 0.05f));
        var needle = new GameObject("needle", o.turnArrowCompass.Transform);
        Renderer(needle, Arrow(1.1f, 1.6f), pointer);
        needle.Transform.LocalPosition = new Vector3(0, 0.04f, 4.5f);
        var hub = new GameObject("hub", o.turnArrowCompass.Transform);
        Renderer(hub, MeshBuilder.Cylinder(0.5f, 0.1f, 32), pointer);
        hub.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        o.turnArrowCompass.SetActive(false);

        o.turnDirection = new GameObject("turnDirection", centre.Transform);
        o.finger = new GameObject("finger", centre.Transform);
        o.finger.SetActive(false);

        var ringFx = new GameObject("ringParticles", centre.Transform);
        ringFx.AddComponent<ParticleBurst>();
        o.ringParticles = ringFx.AddComponent<RingParticles>();
        ringFx.Transform.LocalPosition = new Vector3(0, 0.3f, 0);

        o.flyingOpponentToken = new GameObject("flyingOpponentToken", centre.Transform).AddComponent<FlyingOpponentToken>();
        o.flyingOpponentToken.GameObject.SetActive(false);
        o.swipePanelTemplate = Template.FromFactory("PalificoSwipe", parent =>
        {
            var panel = new GameObject("PalificoSwipe", parent);
            panel.AddComponent(new Panel()).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 80));
            var text = Child(panel, "Text", UiText.get("generic.popup.palifico_hint"), 20, new Color(1f, 0.85f, 0.35f));
            text.WordWrap = true;
            text.RectTransform.Stretch(12);
            var swipe = panel.AddComponent<SwipeControl>();
            panel.AddComponent<Button>().OnClick.AddListener(swipe.dismiss);
            return panel;
        });
    }

    private static void BuildRuleBoards(TableSceneObjects o)
    {
        o.rulesTop = RuleBoard("rulesTop", o, 5.2f);
        o.rulesBottom = RuleBoard("rulesBottom", o, 5.2f);
    }

    private static GameObject RuleBoard(string name, TableSceneObjects o, float radius)
    {
        var board = new GameObject(name, o.root.Transform);
        for (int i = 0; i < RuleNames.Length; i++)
        {
            var notice = new GameObject(RuleNames[i], board.Transform);
            var m = new Material(RuleColours[i]);
            m.SetColor("_EmissionColor", TableColours.shade(RuleColours[i], 0.4f));
            Renderer(notice, MeshBuilder.Box(new Vector3(3.2f, 0.12f, 1.0f)), m);
            notice.Transform.LocalPosition = new Vector3(0, 0.35f, radius);
            var anim = notice.AddComponent<Animator>();
            anim.AddClip(new AnimationClip("show", 2.2f, (go, t) =>
                go.Transform.LocalPosition = new Vector3(0, 0.35f + 0.4f * MathF.Sin(MathF.Min(1, t * 4) * MathF.PI / 2), radius)));
            anim.BindBool("state", "show", null);
            notice.AddComponent<RuleNotification>().animator = anim;
            var label = HudLabel(o.hud, name + "-" + RuleNames[i], RuleTexts[i], 20, new Color(0.08f, 0.06f, 0.05f));
            label.SetActive(false);
            var follow = label.AddComponent<WorldAnchor>();
            follow.target = notice.Transform;
            follow.offset = new Vector3(0, 0.2f, 0);
            follow.camera = o.mainCamera;
            notice.AddComponent<CompanionVisibility>().companion = label;
            notice.SetActive(false);
        }
        return board;
    }

    // ------------------------------------------------------------------ tokens tray

    private static void BuildTray(TableSceneObjects o)
    {
        var area = new GameObject("bidAreaUI", o.root.Transform) { Layer = TOKENS_LAYER };
        area.Transform.Position = TrayOrigin;
        o.bidAreaUI = area;
        var holder = new GameObject("tokensHolder", area.Transform) { Layer = TOKENS_LAYER };
        o.tokensHolderObject = holder;
        o.tokensHolder = holder.AddComponent<TokensHolder>();
        o.tokensHolder.animationObject = holder;

        var trayMaterial = new Material(TableColours.shade(o.look.Rim, 1.1f), WoodTexture(o.look.Rim));
        var tray = new GameObject("tray", holder.Transform) { Layer = TOKENS_LAYER };
        Renderer(tray, MeshBuilder.Box(new Vector3(15.5f, 0.5f, 3.2f)), trayMaterial);
        tray.Transform.LocalPosition = new Vector3(0, 0, 0);

        o.biddingTokens = new Token[6];
        for (int k = 0; k < 6; k++)
        {
            var token = new GameObject("token" + k, holder.Transform) { Layer = TOKENS_LAYER };
            token.Transform.LocalPosition = new Vector3((k - 2.5f) * 2.45f, 0.45f, 0.2f);
            var coin = new Material(k == 0 ? new Color(0.95f, 0.78f, 0.3f) : new Color(0.9f, 0.88f, 0.84f));
            coin.SetFloat("_Glossiness", 0.6f);
            var disc = new GameObject("coin", token.Transform) { Layer = TOKENS_LAYER };
            Renderer(disc, MeshBuilder.Cylinder(1.05f, 0.3f, 40), coin);
            var rimGo = new GameObject("edge", token.Transform) { Layer = TOKENS_LAYER };
            var edge = Renderer(rimGo, MeshBuilder.Torus(1.05f, 0.12f, 40, 8), new Material(TableColours.shade(o.look.Rim, 0.8f)));
            var face = Die("face", token.Transform, 0);
            face.Layer = TOKENS_LAYER;
            face.Transform.LocalScale = new Vector3(0.7f);
            face.Transform.LocalPosition = new Vector3(0, 0.55f, -0.1f);
            var fv = face.GetComponent<DieView>()!;
            fv.face = (DieFace)k;
            face.AddComponent<ShowFaceOnStart>().view = fv;
            token.AddComponent<BoxCollider>();
            var t = token.AddComponent<Token>();
            t.capturesTouch = false;
            t.front = BidEntry(o.hud, "tokenAmount" + k, token.Transform, o.tokensCamera, 26, new Vector3(0, 0.3f, 1.2f));
            t.front.amountText!.Color = new Color(0.16f, 0.09f, 0.04f);
            t.chance = token.AddComponent(new WinningChance { renderer = edge });
            o.biddingTokens[k] = t;
        }

        (string name, string text, Color colour, float x)[] buttons =
        [
            ("minusBidUIButton", "-", new Color(0.55f, 0.56f, 0.6f), -7.2f),
            ("plusBidUIButton", "+", new Color(0.35f, 0.7f, 0.4f), -5.6f),
            ("doubtUIButton", "DOUBT", new Color(0.85f, 0.25f, 0.22f), -2.6f),
            ("calzaUIButton", "CALZA", new Color(0.95f, 0.6f, 0.2f), 0f),
            ("reversaUIButton", "REVERSE", new Color(0.3f, 0.65f, 0.9f), 2.6f),
            ("rerollUIButton", "REROLL", new Color(0.6f, 0.4f, 0.8f), 4.9f),
            ("skipUIButton", "SKIP", new Color(0.5f, 0.52f, 0.58f), 7.0f),
        ];
        var handlers = new Button3DHandler[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, text, colour, x) = buttons[i];
            var b = new GameObject(name, holder.Transform) { Layer = TOKENS_LAYER };
            b.Transform.LocalPosition = new Vector3(x, 0.2f, 2.35f);
            var m = new Material(colour);
            m.SetFloat("_Glossiness", 0.5f);
            float w = text.Length <= 1 ? 1.2f : 2.1f;
            Renderer(b, MeshBuilder.Box(new Vector3(w, 0.45f, 0.9f)), m);
            b.AddComponent<BoxCollider>();
            handlers[i] = b.AddComponent<Button3DHandler>();
            var label = HudLabel(o.hud, name + "-label", text, text.Length <= 1 ? 30 : 15, Color.White);
            label.SetActive(false);
            var follow = label.AddComponent<WorldAnchor>();
            follow.target = b.Transform;
            follow.offset = new Vector3(0, 0.3f, 0);
            follow.camera = o.tokensCamera;
            b.AddComponent<CompanionVisibility>().companion = label;
        }
        o.minusBidUIButton = handlers[0];
        o.plusBidUIButton = handlers[1];
        o.doubtUIButton = handlers[2];
        o.calzaUIButton = handlers[3];
        o.reversaUIButton = handlers[4];
        o.rerollUIButton = handlers[5];
        o.skipUIButton = handlers[6];
        area.SetActive(false);
    }

    // ------------------------------------------------------------------ heads-up display

    private static void BuildHud(TableSceneObjects o)
    {
        var hud = o.hud;
        var bar = new GameObject("TopBar", hud.Transform);
        bar.AddComponent(new Image { Color = new Color(0.05f, 0.04f, 0.04f, 0.72f) }).RectTransform
            .Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1280, 54), new Vector2(0.5f, 0f));

        var back = new GameObject("backButton", bar.Transform);
        back.AddComponent(new Image { Color = new Color(0.75f, 0.2f, 0.18f) }).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(96, 38), new Vector2(0f, 0.5f));
        o.backButton = back.AddComponent<Button>();
        Child(back, "Text", "LEAVE", 18, Color.White);

        var dice = new GameObject("tableDice", bar.Transform);
        dice.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.08f) }).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(124, 0), new Vector2(118, 38), new Vector2(0f, 0.5f));
        Child(dice, "Icon", "DICE", 14, new Color(0.9f, 0.85f, 0.7f)).RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(44, 30), new Vector2(0f, 0.5f));
        o.tableDiceUI = Child(dice, "tableDiceUI", "x0", 24, Color.White);
        o.tableDiceUI.Bold = true;
        o.tableDiceUI.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(64, 30), new Vector2(1f, 0.5f));

        o.heartContainer = Pill(bar, "heartContainer", "LIVES", new Vector2(256, 0), new Color(0.85f, 0.25f, 0.3f, 0.9f));
        o.starsButton = Pill(bar, "starsButton", "GOALS", new Vector2(352, 0), new Color(0.95f, 0.75f, 0.2f, 0.9f));
        o.challengesButton = o.starsButton.AddComponent<Button>();

        o.turnsTopBar = new GameObject("turnsTopBar", bar.Transform);
        o.turnsTopBar.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.06f) }).RectTransform
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 42));
        o.turns1stPlacePrize = Child(o.turnsTopBar, "turns1stPlacePrize", "0", 20, new Color(1f, 0.85f, 0.35f));
        o.turns1stPlacePrize.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(130, 36), new Vector2(0f, 0.5f));
        o.turns1stPlacePrizeCoins = Child(o.turnsTopBar, "turns1stPlacePrizeCoins", "0", 20, Color.White);
        o.turns1stPlacePrizeCoins.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 36));
        o.turns2ndPlacePrize = Child(o.turnsTopBar, "turns2ndPlacePrize", "0", 20, new Color(0.8f, 0.82f, 0.9f));
        o.turns2ndPlacePrize.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(130, 36), new Vector2(1f, 0.5f));
        o.turnsPrizeListButton = o.turnsTopBar.AddComponent<Button>();
        o.turnsTopBar.SetActive(false);

        o.auctionTopBar = new GameObject("auctionTopBar", bar.Transform);
        o.auctionTopBar.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.06f) }).RectTransform
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 42));
        o.auctionTablePot = Child(o.auctionTopBar, "auctionTablePot", "0", 20, new Color(1f, 0.85f, 0.35f));
        o.auctionTablePot.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(140, 36), new Vector2(0f, 0.5f));
        o.auctionTablePotCoins = Child(o.auctionTopBar, "auctionTablePotCoins", "0", 20, Color.White);
        o.auctionTablePotCoins.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(140, 36), new Vector2(1f, 0.5f));
        o.autionPrizeListButton = o.auctionTopBar.AddComponent<Button>();
        o.auctionTopBar.SetActive(false);

        o.connectionSignalPanel = Pill(bar, "connectionSignalPanel", "ONLINE", new Vector2(1120, 0), new Color(0.3f, 0.8f, 0.4f, 0.8f));
        o.connectionSignalPanel.SetActive(false);
        o.spectatorsButton = Pill(bar, "spectatorsButton", "0", new Vector2(1020, 0), new Color(0.4f, 0.5f, 0.8f, 0.85f));
        o.spectatorsButton.SetActive(false);

        // heads-up buttons on the right edge
        var buttons = new GameObject("emotesPanel", hud.Transform);
        buttons.AddComponent<EmotesPanel>();
        buttons.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(-12, -150), new Vector2(64, 330), new Vector2(1f, 1f));
        o.emotesButton = Round(buttons, "emotesButton", ":)", 0);
        o.chatButton = Round(buttons, "chatButton", "...", 1);
        o.micButton = Round(buttons, "micButton", "MIC", 2);
        o.autoButton = Round(buttons, "autoButton", "AUTO", 3);
        o.soundButton = Round(buttons, "soundButton", "SND", 4);
        o.videoClipButton = Round(buttons, "videoClipButton", "CLIP", 5);
        o.videoClipButton.SetActive(false);

        o.avatars = new GameObject("avatars", hud.Transform);
        o.avatars.AddComponent<RectTransform>().Stretch();
        var status = Child(o.avatars, "StatusText", "", 20, new Color(1f, 0.96f, 0.85f));
        status.RectTransform.Place(new Vector2(0f, 0f), new Vector2(18, 64), new Vector2(340, 60), new Vector2(0f, 0f));
        status.WordWrap = true;
        status.Alignment = TextAlign.TopLeft;

        o.playerAvatarSlots = new UIPlayerSlot[5];
        for (int s = 0; s < 5; s++)
        {
            var anchor = new GameObject("avatarAnchor" + s, o.root.Transform);
            anchor.Transform.Position = s == 0 ? new Vector3(-14.2f, 0.2f, 8.6f) : SeatPoint(s, TABLE_RADIUS + 1.6f, 0, 0.2f);
            var slot = new GameObject("playerSlot" + s, hud.Transform);
            slot.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.06f, 0.78f) }).RectTransform
                .Place(Vector2.Zero, Vector2.Zero, new Vector2(172, 44));
            var follow = slot.AddComponent<WorldAnchor>();
            follow.target = anchor.Transform;
            follow.camera = o.mainCamera;
            var ui = slot.AddComponent<UIPlayerSlot>();
            ui.localSlot = s;
            var stripe = new GameObject("colour", slot.transformOf());
            stripe.AddComponent(new Image { Color = TableColours.Slots[5] }).RectTransform
                .Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(8, 44), new Vector2(0f, 0.5f));
            ui.nicknameText = Child(slot, "nickname", "", 18, Color.White);
            ui.nicknameText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(150, 40), new Vector2(0f, 0.5f));
            ui.nicknameText.Alignment = TextAlign.Left;
            ui.timer = new GameObject("timer", slot.transformOf());
            ui.timer.AddComponent(new Image { Color = new Color(0.9f, 0.25f, 0.2f, 0.95f) }).RectTransform
                .Place(new Vector2(1f, 0.5f), new Vector2(20, 0), new Vector2(36, 36), new Vector2(1f, 0.5f));
            ui.timerText = Child(ui.timer, "secs", "", 20, Color.White);
            ui.timer.SetActive(false);
            ui.autoPlayMarker = Child(slot, "auto", "AUTO", 12, new Color(0.5f, 0.9f, 1f)).GameObject;
            ui.autoPlayMarker.GetComponent<Label>()!.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-4, 2), new Vector2(40, 14), new Vector2(1f, 0f));
            ui.autoPlayMarker.SetActive(false);
            ui.countersText = Child(slot, "counters", "", 12, new Color(0.85f, 0.85f, 0.9f));
            ui.countersText.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-4, -2), new Vector2(60, 14), new Vector2(1f, 1f));
            o.playerAvatarSlots[s] = ui;
        }

        o.waitForOthers = new GameObject("waitForOthers", hud.Transform);
        o.waitForOthers.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.08f, 0.8f) }).RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(420, 44), new Vector2(0.5f, 1f));
        Child(o.waitForOthers, "Text", "Waiting for the others...", 20, Color.White);
        o.waitForOthers.SetActive(false);

        o.reverseUI = new GameObject("reverseUI", hud.Transform);
        o.reverseUI.AddComponent(new Panel()).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 120));
        Child(o.reverseUI, "Title", "Direction of play", 20, Color.White).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(340, 30), new Vector2(0.5f, 0f));
        o.reverseLeftButton = SmallButton(o.reverseUI, "reverseLeftButton", "< LEFT", new Vector2(-80, -14));
        o.reverseRightButton = SmallButton(o.reverseUI, "reverseRightButton", "RIGHT >", new Vector2(80, -14));
        o.reverseUI.SetActive(false);

        var confirm = new GameObject("ruleConfirmPanelUI", hud.Transform);
        confirm.AddComponent(new Panel()).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 120));
        var confirmTitle = Child(confirm, "ruleConfirmTitleUI", "", 22, Color.White);
        confirmTitle.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(340, 34), new Vector2(0.5f, 0f));
        o.ruleConfirmPanelUI = confirm.AddComponent(new GameplayConfirmPanel
        {
            ruleConfirmTitleUI = confirmTitle,
            ruleConfirmYesButton = SmallButton(confirm, "ruleConfirmYesButton", "Yes", new Vector2(-80, -14)),
            ruleConfirmCancelButton = SmallButton(confirm, "ruleConfirmCancelButton", "Cancel", new Vector2(80, -14)),
        });
        confirm.SetActive(false);

        var message = new GameObject("offlineMessage", hud.Transform);
        message.AddComponent(new Panel()).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(620, 110), new Vector2(0.5f, 0f));
        var messageText = message.AddComponent(new TutorialUIBubble()).description = Child(message, "Text", "", 20, Color.White);
        messageText.WordWrap = true;
        messageText.RectTransform.Stretch(16);
        message.SetActive(false);

        var goal = new GameObject("goal_notification", hud.Transform);
        goal.AddComponent(new Image { Color = new Color(0.95f, 0.75f, 0.2f, 0.92f) }).RectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(460, 46), new Vector2(0.5f, 0f));
        o.goal_notification = goal.AddComponent<GoalNotification>();
        o.goal_notification.description = Child(goal, "Text", "", 20, new Color(0.1f, 0.08f, 0.04f));
        goal.SetActive(false);
    }

    private static Transform transformOf(this GameObject go) => go.Transform;

    /// <summary>The cloth's background materials: the same weave in each background colour, neutral colour settings.</summary>
    private static TableBackground Backgrounds(MeshRenderer cloth, Material material)
    {
        var n = TableColours.Backgrounds.Length;
        var sprites = new Material?[n];
        for (var i = 0; i < n; i++)
        {
            var m = material.Copy();
            m.Color = TableColours.Backgrounds[i];
            sprites[i] = m;
        }
        return new TableBackground
        {
            tableRenderer = cloth,
            spriteTables = sprites,
            config = cloth.GameObject.AddComponent(new GameViewConfig
            {
                tableHUE = new float[n],
                tableBrightness = Enumerable.Repeat(1f, n).ToArray(),
                tableContrast = Enumerable.Repeat(1f, n).ToArray(),
                tableSaturation = Enumerable.Repeat(1f, n).ToArray(),
            }),
        };
    }

    // ------------------------------------------------------------------ helpers

    private static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material) =>
        go.AddComponent(new MeshRenderer { SharedMesh = mesh, SharedMaterial = material });

    private static Label Child(GameObject parent, string name, string text, float size, Color colour)
    {
        var go = new GameObject(name, parent.Transform);
        var label = go.AddComponent(new Label { Text = text, FontSize = size, Color = colour, WordWrap = false });
        label.RectTransform.Stretch();
        return label;
    }

    private static GameObject HudLabel(GameObject hud, string name, string text, float size, Color colour)
    {
        var go = new GameObject(name, hud.Transform);
        var label = go.AddComponent(new Label { Text = text, FontSize = size, Color = colour, Bold = true, WordWrap = false });
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(160, 30));
        return go;
    }

    private static BidEntryUI BidEntry(GameObject hud, string name, Transform anchor, Camera camera, float size, Vector3? offset = null)
    {
        var go = new GameObject(name, hud.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(80, 30));
        var follow = go.AddComponent<WorldAnchor>();
        follow.target = anchor;
        follow.camera = camera;
        follow.offset = offset ?? Vector3.Zero;
        var entry = go.AddComponent<BidEntryUI>();
        entry.amountText = Child(go, "amount", "", size, Color.White);
        entry.amountText.Bold = true;
        entry.amountText.Alignment = TextAlign.Right;
        entry.amountText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-22, 0), new Vector2(40, 30));
        var dieIcon = new GameObject("die", go.Transform);
        dieIcon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(14, 0), new Vector2(26, 26));
        entry.die = dieIcon.AddComponent<DieFaceSwitcher>();
        string[] faces = ["⚀", "⚁", "⚂", "⚃", "⚄", "⚅", "∑"];
        for (int f = 0; f < 7; f++)
        {
            var face = new GameObject("face" + f, dieIcon.Transform);
            face.AddComponent(new Image { Color = new Color(0.97f, 0.95f, 0.9f) }).RectTransform.Stretch();
            var digit = Child(face, "pips", f < 6 ? (f + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "T", size * 0.8f,
                new Color(0.08f, 0.08f, 0.1f));
            digit.Bold = true;
            face.SetActive(false);
        }
        entry.setBid(null);
        return entry;
    }

    private static GameObject Pill(GameObject parent, string name, string text, Vector2 x, Color colour)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent(new Image { Color = colour }).RectTransform.Place(new Vector2(0f, 0.5f), x, new Vector2(88, 34), new Vector2(0f, 0.5f));
        Child(go, "Text", text, 16, Color.White).Bold = true;
        return go;
    }

    private static GameObject Round(GameObject parent, string name, string text, int row)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent(new Image { Color = new Color(0.08f, 0.08f, 0.1f, 0.75f) }).RectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(0, row * 54), new Vector2(50, 46), new Vector2(0.5f, 0f));
        go.AddComponent<Button>();
        Child(go, "Text", text, 15, Color.White);
        return go;
    }

    private static Button SmallButton(GameObject parent, string name, string text, Vector2 position)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent(new Image { Color = new Color(0.25f, 0.5f, 0.85f) }).RectTransform
            .Place(new Vector2(0.5f, 1f), position, new Vector2(140, 44), new Vector2(0.5f, 1f));
        Child(go, "Text", text, 18, Color.White);
        return go.AddComponent<Button>();
    }

    /// <summary>A flat ring piece from <paramref name="startDeg"/> to <paramref name="endDeg"/>, angles from +Z towards +X, facing +Y.</summary>
    public static Mesh Band(float inner, float outer, float startDeg, float endDeg, int segments = 24) =>
        MeshBuilder.Sector(outer, -90f - endDeg, -90f - startDeg, segments, inner);

    /// <summary>A flat arrow pointing along +Z.</summary>
    private static Mesh Arrow(float width, float length)
    {
        var v = new Vector3[] { new(0, 0, length / 2), new(-width / 2, 0, -length / 2), new(0, 0, -length / 4), new(width / 2, 0, -length / 2) };
        var n = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        var t = new Vector2[] { new(0.5f, 0), new(0, 1), new(0.5f, 0.75f), new(1, 1) };
        return new Mesh(v, n, t, [0, 2, 1, 0, 3, 2], "arrow");
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    private static Texture ClothTexture(TableLook look) => Texture.Create(256, 256, (x, y) =>
    {
        float n = Hash(x, y) * 0.5f + Hash(x / 2, y / 2) * 0.5f;
        float weave = ((x + y) % 4 < 2 ? 1f : 0.96f);
        float k = (0.92f + 0.12f * n) * weave;
        return new Color(MathF.Min(1, 1f * k), MathF.Min(1, 1f * k), MathF.Min(1, 1f * k));
    }, "cloth");

    private static Texture WoodTexture(Color baseColour) => Texture.Create(256, 64, (x, y) =>
    {
        float grain = 0.5f + 0.5f * MathF.Sin(x * 0.11f + MathF.Sin(y * 0.3f) * 2.2f + Hash(x / 16, y / 8) * 1.5f);
        float k = 0.82f + 0.22f * grain + 0.05f * Hash(x, y);
        return new Color(MathF.Min(1, k), MathF.Min(1, k * 0.97f), MathF.Min(1, k * 0.93f));
    }, "wood");

    private static Texture FloorTexture(Color background) => Texture.Create(128, 128, (x, y) =>
    {
        bool tile = (x / 32 + y / 32) % 2 == 0;
        float k = (tile ? 1f : 0.85f) * (0.92f + 0.08f * Hash(x, y));
        return new Color(k, k, k);
    }, "floor");

    private static Texture RadialTexture() => Texture.Create(64, 64, (x, y) =>
    {
        float dx = (x - 31.5f) / 32f, dy = (y - 31.5f) / 32f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = Math.Clamp(1f - d, 0f, 1f);
        return new Color(1, 1, 1, a * a);
    }, "radial");
}

/// <summary>Shows and hides a heads-up companion (a label over a 3D object) with its object.</summary>
public class CompanionVisibility : Component
{
    public GameObject? companion;

    protected override void OnEnable() => companion?.SetActive(true);

    protected override void OnDisable()
    {
        if (EngineObject.IsAlive(companion)) companion!.SetActive(false);
    }
}

/// <summary>A token's die shows its face up from the start.</summary>
public class ShowFaceOnStart : Component
{
    public DieView? view;

    protected override void Start()
    {
        if (view is null) return;
        view.SetMeshFromCostume(false);
        view.initialRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        view.setFaceRotationPointingUp();
    }
}
