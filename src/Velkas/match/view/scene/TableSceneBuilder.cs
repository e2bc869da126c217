using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.UI;
using Velkas.Rules;
using static Velkas.Match.View.SceneParts;
using static Velkas.Rules.TableLimits;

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
    public const float HUD_WIDTH = 1000f;

    /// <summary>
    /// The narrowest window that sees the whole table, its seats' plates and the tray as framed: a narrower one (a
    /// square, a portrait) sees as far to the sides with a taller view, so nothing of them is cut off at the sides.
    /// </summary>
    public const float FIT_ASPECT = 1.25f;

    /// <summary>The tray's width along the row of tokens.</summary>
    public const float TRAY_WIDTH = 15.5f;
    private static readonly Vector3 TrayOrigin = new(0, -200, 0);

    private static readonly string[] RuleNames = ["palifico", "reversa", "calza", "reroll", "skip"];
    private static readonly string[] RuleTexts = ["table.palifico", "table.reversa", "table.calza", "table.reroll", "table.skip"];
    private static readonly Color[] RuleColours = Velkas.Rules.RuleColours.InBitOrder;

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
        // the player's zoom (the saved field of view) replaces it when the table starts
        o.mainCamera.FieldOfView = DeviceData.DEFAULT_FOV;
        o.mainCamera.Background = o.look.Background;
        o.mainCamera.CullingMask = ~(1 << TOKENS_LAYER);
        o.mainCamera.Far = 300f;
        o.mainCamera.FitAspect = FIT_ASPECT;
        cam.Transform.Position = new Vector3(0, 16.16f, 12.28f);
        cam.Transform.LookAt(new Vector3(0, 0, 3.0f));

        var sun = new GameObject("Light", o.root.Transform);
        var light = sun.AddComponent<Light>();
        light.Color = o.look.LightColour;
        light.Intensity = 1.0f;
        light.Ambient = o.look.Ambient;
        sun.Transform.LookAt(SUN_DIRECTION);
        cam.AddComponent(new PinchZoom { light = light });

        var tc = new GameObject("Tokens Camera", o.root.Transform) { Layer = TOKENS_LAYER };
        o.tokensCamera = tc.AddComponent<Camera>();
        o.tokensCamera.Clear = CameraClear.DepthOnly;
        o.tokensCamera.Depth = 1;
        o.tokensCamera.CullingMask = 1 << TOKENS_LAYER;
        o.tokensCamera.FieldOfView = 30f;
        o.tokensCamera.FitAspect = FIT_ASPECT;
        tc.Transform.Position = TrayOrigin + new Vector3(0, 10f, 31f);
        tc.Transform.LookAt(TrayOrigin + new Vector3(0, 5.9f, 0));
    }

    private static GameObject BuildCanvas()
    {
        var hud = new GameObject("HUD");
        // a window narrower than 4:3 scales the heads-up pieces down so that nothing is cut off at the sides
        hud.AddComponent(new Canvas { ReferenceHeight = 720, ReferenceWidth = HUD_WIDTH, SortOrder = 1 });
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
        // a software GL shades every pixel on the CPU: the seats' bands, segments and dice lie on the cloth and the rim
        // hides the base, so both are drawn after them and the pixels they cover are not shaded twice (a few pixels
        // along the dice's edges come out a shade apart)
        clothRenderer.DrawLast = GraphicsQuality.Current.ReducedFill;
        o.tableBackground = Backgrounds(clothRenderer, cloth);

        var rimMaterial = new Material(look.Rim, WoodTexture(look.Rim));
        rimMaterial.SetFloat("_Glossiness", 0.45f);
        if (look.RimGlow != Color.Black) rimMaterial.SetColor("_EmissionColor", TableColours.shade(look.RimGlow, 0.35f));
        var rim = new GameObject("Rim", table.Transform);
        // a software GL lights the rim's vertices on the CPU: twelve sides round its tube instead of twenty, and 96
        // steps round the table instead of 160 (its outline strays from the round by under a fifth of a pixel)
        bool reduced = GraphicsQuality.Current.ReducedFill;
        Renderer(rim, MeshBuilder.Torus(TABLE_RADIUS + 0.35f, 0.62f, reduced ? 96 : 160, reduced ? 12 : 20), rimMaterial);
        rim.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        if (look.RimGlow != Color.Black)
        {
            var glow = new Material(look.RimGlow) { Lit = false };
            var line = new GameObject("RimLight", table.Transform);
            Renderer(line, MeshBuilder.Torus(TABLE_RADIUS - 0.32f, 0.06f, 160, 8), glow);
            line.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        }
        var body = new GameObject("Base", table.Transform);
        Renderer(body, MeshBuilder.Cylinder(TABLE_RADIUS + 0.8f, 2.2f, 96), new Material(look.Base, WoodTexture(look.Base))).DrawLast =
            GraphicsQuality.Current.ReducedFill;
        body.Transform.LocalPosition = new Vector3(0, -1.15f, 0);

        var floorColour = TableColours.shade(look.Background, 1.6f);
        if (GraphicsQuality.Current.ReducedFill)
        {
            // a software GL spends a third of the frame filling the floor: the camera's cleared background takes its
            // lit colour instead, darker far away, and the table's shadow still falls on it
            var lit = LitFloorColour(floorColour, look);
            o.mainCamera.Background = TableColours.shade(lit, 0.9f);
            o.mainCamera.BackgroundBottom = TableColours.shade(lit, 1.05f);
        }
        else
        {
            var floor = new GameObject("Floor", table.Transform);
            Renderer(floor, MeshBuilder.Disc(48f, 64), new Material(floorColour, FloorTexture(look.Background)));
            floor.Transform.LocalPosition = new Vector3(0, FLOOR_HEIGHT, 0);
        }

        // soft shadow of the table on the floor
        var shadow = new GameObject("TableShadow", table.Transform);
        var shadowMaterial = new Material(new Color(0, 0, 0, 0.6f), RadialTexture()) { Lit = false };
        // the table hides the shadow's middle from the camera, shaken or not: only the ring round it is drawn, so the
        // hidden middle costs no depth tests
        Renderer(shadow, MeshBuilder.Sector(TABLE_RADIUS * 1.35f, 0, 360, 64, SHADOW_HIDDEN_RADIUS), shadowMaterial);
        shadow.Transform.LocalPosition = new Vector3(0, FLOOR_HEIGHT + 0.02f, 0);
    }

    // ------------------------------------------------------------------ seats

    private static Quaternion SeatTurn(int seat) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, seat * 72f * MathF.PI / 180f);

    /// <summary>A point in seat <paramref name="seat"/>'s frame (+Z towards the seat) in world space.</summary>
    public static Vector3 SeatPoint(int seat, float radius, float sideways, float height = 0) =>
        Vector3.Transform(new Vector3(sideways, height, radius), SeatTurn(seat));

    private static void BuildSeats(TableSceneObjects o)
    {
        o.dice = new DieView[SEATS][];
        o.bids = new BidEntryUI[SEATS][];
        o.segments = new SegmentView[SEATS][];
        o.playerColourObjects = new GameObject[SEATS];
        o.playerColours = new MeshRenderer[SEATS];
        o.glows = new GameObject[SEATS];
        o.auctionPlayerCircles = new GameObject[SEATS];
        o.arms = new PlayerArm[SEATS];
        o.lives = new Animator[2 * SEATS];
        SeatColoursBuilder.Build(o);
        bool arms = o.look.Theme is BoardThemeType.TOKIO or BoardThemeType.JUNGLE;
        for (int s = 0; s < SEATS; s++)
        {
            var seat = new GameObject("Seat" + s, o.root.Transform);
            seat.Transform.LocalRotation = SeatTurn(s);
            SeatBandBuilder.Build(o, seat, s);
            SeatGlowBuilder.Build(o, seat, s);
            AuctionCircleBuilder.Build(o, seat, s);
            BidSegmentsBuilder.Build(o, seat, s);
            SeatDiceBuilder.Build(o, seat, s);
            SeatLivesBuilder.Build(o, seat, s);
            SeatArmBuilder.Build(o, seat, s, arms);
        }
        DiceTargetsBuilder.Build(o);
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

        // the direction of play on reversal tables: an arc across the far side of the centre with its head where
        // play goes, inside the seats' bid segments and lifted clear of the cloth
        var arrowMaterial = new Material(new Color(0.98f, 0.9f, 0.7f)) { Lit = false };
        o.turnArrowLeft = DirectionArrow(centre, "turnArrowLeft", arrowMaterial, towardsHigherSeats: true);
        o.turnArrowRight = DirectionArrow(centre, "turnArrowRight", arrowMaterial, towardsHigherSeats: false);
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
            var label = Localized(HudLabel(o.hud, name + "-" + RuleNames[i], "", 20, new Color(0.08f, 0.06f, 0.05f)), RuleTexts[i]);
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
        Renderer(tray, MeshBuilder.Box(new Vector3(TRAY_WIDTH, 0.5f, 3.2f)), trayMaterial);
        tray.Transform.LocalPosition = new Vector3(0, 0, 0);

        // a token's thin edge: on a software GL 24 steps round and six round its tube instead of 40 and eight, a little
        // under half the triangles (the six edges of the tray had as many as the table's rim)
        var tokenEdge = GraphicsQuality.Current.ReducedFill ? MeshBuilder.Torus(1.05f, 0.12f, 24, 6) : MeshBuilder.Torus(1.05f, 0.12f, 40, 8);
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
            var edge = Renderer(rimGo, tokenEdge, new Material(TableColours.shade(o.look.Rim, 0.8f)));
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
            t.front = BidEntry(o.hud, "tokenAmount" + k, token.Transform, o.tokensCamera, 26, new Vector3(0, 0.3f, 1.2f), plate: false);
            t.front.setTextColour(new Color(0.16f, 0.09f, 0.04f));
            t.chance = token.AddComponent(new WinningChance { renderer = edge });
            o.biddingTokens[k] = t;
        }

        (string name, string text, Color colour, float x)[] buttons =
        [
            ("minusBidUIButton", "-", new Color(0.55f, 0.56f, 0.6f), -7.2f),
            ("plusBidUIButton", "+", new Color(0.35f, 0.7f, 0.4f), -5.6f),
            ("doubtUIButton", "table.doubt", new Color(0.85f, 0.25f, 0.22f), -2.6f),
            ("calzaUIButton", "table.calza", new Color(0.95f, 0.6f, 0.2f), 0f),
            ("reversaUIButton", "table.reversa", new Color(0.3f, 0.65f, 0.9f), 2.6f),
            ("rerollUIButton", "table.reroll", new Color(0.6f, 0.4f, 0.8f), 4.9f),
            ("skipUIButton", "table.skip", new Color(0.5f, 0.52f, 0.58f), 7.0f),
        ];
        var handlers = new Button3DHandler[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, text, colour, x) = buttons[i];
            var b = new GameObject(name, holder.Transform) { Layer = TOKENS_LAYER };
            b.Transform.LocalPosition = new Vector3(x, 0.2f, 2.35f);
            var m = new Material(colour);
            m.SetFloat("_Glossiness", 0.5f);
            // "-" and "+" are signs; every other button shows the table's text of its key
            bool sign = text.Length <= 1;
            float w = sign ? 1.2f : 2.1f;
            Renderer(b, MeshBuilder.Box(new Vector3(w, 0.45f, 0.9f)), m);
            b.AddComponent<BoxCollider>();
            handlers[i] = b.AddComponent<Button3DHandler>();
            var label = HudLabel(o.hud, name + "-label", sign ? text : UiText.get(text), sign ? 30 : 15, Color.White);
            if (name == "doubtUIButton")
                label.AddComponent(new LocalizedVelkaButton { velka_sprite = text, vade_sprite = text, chinese_sprite = text });
            else if (!sign) Localized(label, text);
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
        TopBarBuilder.Build(o);
        SideButtonsBuilder.Build(o);
        BreakTimeBuilder.Build(o);
        StatusTextBuilder.Build(o);
        o.playerAvatarSlots = new UIPlayerSlot[SEATS];
        for (int s = 0; s < SEATS; s++) o.playerAvatarSlots[s] = PlayerSlotBuilder.Build(o, s);
        o.personalities = [.. o.playerAvatarSlots.Select((plate, s) => PersonalityBoxBuilder.Build(plate.GameObject, s))];
        WaitForOthersBuilder.Build(o);
        VerdictBuilder.Build(o);
        TrayHintsBuilder.Build(o);
        DirectionChoiceBuilder.Build(o);
        RuleConfirmBuilder.Build(o);
        OfflineMessageBuilder.Build(o);
        GoalNotificationBuilder.Build(o);
        var picker = BidPickerBuilder.Build(o);
        new GameObject("trayPlacement", o.hud.Transform).AddComponent(new TrayHudPlacement
        {
            camera = o.tokensCamera,
            tray = o.tokensHolder,
            trayHalfWidth = TRAY_WIDTH / 2,
            tokens = [.. o.biddingTokens.Select(t => t.Transform)],
            tokenTop = TrayHintsBuilder.TOKEN_TOP,
            picker = picker.openButton!.GetComponent<RectTransform>(),
            hint = o.fingerHint.GetComponent<RectTransform>(),
            hintBob = TrayHintsBuilder.BOB,
            tableCamera = o.mainCamera,
            ownDice = [.. o.dice[0].Select(d => d.Transform)],
            rightMargin = SideButtonsBuilder.COLUMN_WIDTH,
        });
    }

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

    /// <summary>A flat ring piece from <paramref name="startDeg"/> to <paramref name="endDeg"/>, angles from +Z towards +X, facing +Y.</summary>
    public static Mesh Band(float inner, float outer, float startDeg, float endDeg, int segments = 24) =>
        MeshBuilder.Sector(outer, -90f - endDeg, -90f - startDeg, segments, inner);

    public const float DIRECTION_ARC_RADIUS = 4.6f;

    private static GameObject DirectionArrow(GameObject parent, string name, Material material, bool towardsHigherSeats)
    {
        const float from = 150f, to = 210f, width = 0.45f;
        var arrow = new GameObject(name, parent.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        var arc = new GameObject("arc", arrow.Transform);
        // a band's angles run against the seats' turn
        float start = towardsHigherSeats ? from : from + 8f, end = towardsHigherSeats ? to - 8f : to;
        Renderer(arc, Band(DIRECTION_ARC_RADIUS - width / 2, DIRECTION_ARC_RADIUS + width / 2, -end, -start, 32), material);
        var head = new GameObject("head", arrow.Transform);
        Renderer(head, Arrow(1.3f, 1.3f), material);
        float at = (towardsHigherSeats ? to - 4f : from + 4f) * MathF.PI / 180f;
        head.Transform.LocalPosition = new Vector3(MathF.Sin(at) * DIRECTION_ARC_RADIUS, 0.01f, MathF.Cos(at) * DIRECTION_ARC_RADIUS);
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, at + (towardsHigherSeats ? MathF.PI / 2 : -MathF.PI / 2));
        return arrow;
    }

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

    private const float FLOOR_HEIGHT = -6f;

    /// <summary>The floor seen past the table's base starts 13 units from the middle at the nearest, under the camera.</summary>
    private const float SHADOW_HIDDEN_RADIUS = TABLE_RADIUS - 0.4f;
    private static readonly Vector3 SUN_DIRECTION = new(-0.35f, -1f, -0.55f);

    // the floor's colour as the lit shader shows it: its texture's mean brightness under the ambient and the sun
    private static Color LitFloorColour(Color floor, TableLook look)
    {
        const float textureMean = (1f + 0.85f) / 2 * 0.96f;
        float sun = Vector3.Dot(Vector3.UnitY, -Vector3.Normalize(SUN_DIRECTION));
        var a = look.Ambient;
        var l = look.LightColour;
        return new Color(floor.R * textureMean * (a.R + l.R * sun), floor.G * textureMean * (a.G + l.G * sun),
            floor.B * textureMean * (a.B + l.B * sun));
    }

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
