/*
 * Builds the whole UI tree of the game scene from plain method calls, with no scene file behind
 * it. Build makes one switched-off root, calls one method per screen in drawing order, hands the
 * finished screens to the parts that need several of them, then switches the root on and returns
 * the main ones in a record. A screen method stretches an object over the canvas, adds the
 * screen's component, hangs the visible parts under it through small helpers such as Node, Img,
 * Label and PillButton, and stores those parts in the component's fields. Order matters twice:
 * sibling order decides what covers what, and some screens take objects that an earlier method
 * made. The code keeps no state of its own; it reads the settings registry and may add to the
 * shared pools.
 */
using Corvid.Core;
using Corvid.DebugPanel.UI;
using Corvid.DevPanel;
using Corvid.DevPanel.UI;
using Corvid.Pool;
using Corvid.Scriptable;
using Corvid.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tacksmith.UI;

namespace Tacksmith.Content;

/// <summary>
/// The screens of the game scene, built in code on a 1080 × 1920 canvas: splash, start screen, HUD, success and
/// lose screens, coin counter and coin burst, settings menu and pop-up, the quit question, and the developer panel. Everything is
/// wired as an author would wire it in an editor: screens reference their parts, buttons call their screens'
/// Click_ handlers by name. The canvas is built inactive and woken last, so the canvas manager finds every screen
/// complete when it subscribes and hides them.
/// </summary>
/// <remarks>
/// Call <see cref="RegisterTemplates"/> before the framework's start-up (the pools collect their templates there),
/// then <see cref="Build"/> while the scene is built, after the managers. A build whose start-up missed the
/// templates gets their pools from <see cref="Build"/>, so a hit never meets a missing pool.
/// </remarks>
public static partial class GameCanvasBuilder
{
    /// <summary>The built canvas and its screens, for the game's tools and tests.</summary>
    public sealed record GameCanvas(
        CanvasManager manager, Splash splash, Tacksmith.UI.Start start, Game game, Success success, Lose lose,
        Coins coins, CoinsPickUpAnimation coinsPickUp, Settings settings, SettingsPopUp settingsPopUp, DevPanel devPanel);

    /// <summary>The look: warm, bright and rounded.</summary>
    public static class Palette
    {
        /// <summary>
        /// Palette channels run from 0 to 1, and the fourth is opacity. Colours with a Shade
        /// partner are used as pairs: PillButton draws the plain one as the bright top and the
        /// Shade one as the base showing under it, so change both together.
        /// </summary>
        public static readonly Color Ink = new(0.22f, 0.19f, 0.27f, 1f);
        public static readonly Color SoftInk = new(0.47f, 0.44f, 0.52f, 1f);
        public static readonly Color Panel = new(1f, 1f, 1f, 1f);
        /// <summary>
        /// Used in three roles: the soft edge under white cards, the base of white pill buttons,
        /// and the track of a settings switch that is off. A new value changes all three.
        /// </summary>
        public static readonly Color PanelShade = new(0.84f, 0.82f, 0.88f, 1f);
        public static readonly Color Glass = new(1f, 1f, 1f, 0.92f);
        /// <summary>
        /// At 0.62 opacity, 38 percent of what lies behind still shows through. BuildLose takes the
        /// same tint but raises its opacity to 1.
        /// </summary>
        public static readonly Color Dim = new(0.08f, 0.06f, 0.12f, 0.62f);
        public static readonly Color Green = new(0.35f, 0.8f, 0.36f, 1f);
        public static readonly Color GreenShade = new(0.2f, 0.56f, 0.25f, 1f);
        public static readonly Color Orange = new(1f, 0.6f, 0.16f, 1f);
        public static readonly Color OrangeShade = new(0.82f, 0.4f, 0.08f, 1f);
        public static readonly Color Red = new(0.93f, 0.32f, 0.27f, 1f);
        public static readonly Color Gold = new(0.86f, 0.58f, 0.08f, 1f);
        /// <summary>
        /// The dark, see-through track lies under the bars of the HUD, straight over the 3D scene;
        /// LightTrack below is its opaque counterpart for bars and toggles on light cards.
        /// </summary>
        public static readonly Color Track = new(0.12f, 0.1f, 0.16f, 0.38f);
        public static readonly Color LightTrack = new(0.9f, 0.89f, 0.93f, 1f);
        /// <summary>
        /// PowerLow is both the first colour of the power bar's image and the game screen's
        /// fromColor, so the bar already has its low-power colour before any charge.
        /// </summary>
        public static readonly Color PowerLow = new(1f, 0.82f, 0.22f, 1f);
        public static readonly Color PowerHigh = new(0.95f, 0.24f, 0.2f, 1f);
        public static readonly Color Cover = new(0.99f, 0.76f, 0.42f, 1f);
        /// <summary>
        /// Outlines each Caption and the floating hit phrase, and is also the fill colour of the
        /// splash tagline.
        /// </summary>
        public static readonly Color TitleOutline = new(0.35f, 0.2f, 0.08f, 0.95f);
        public static readonly Color Shadow = new(0.1f, 0.05f, 0f, 0.35f);
    }

    /// <summary>Adds the pooled templates of the screens (the floating hit text) to the resources.</summary>
    public static void RegisterTemplates() => Resources.Add(InfoTextTemplate());

    /// <summary>
    /// Makes sure a pool for InfoText exists, building one by hand when start-up did not collect
    /// the template. The pool is found by its component type, not by the template's name.
    /// </summary>
    static void EnsurePools()
    {
        var pools = PoolsManager.pools;
        // An existing entry is left alone, so a pool filled at start-up keeps its elements and the
        // same key is not added twice.
        if (pools.ContainsKey(typeof(InfoText))) return;
        var pool = new PoolsManager.Pool(typeof(InfoText));
        // The lookup cannot come back null here, because InfoTextTemplate adds the InfoText
        // component before it returns.
        pool.AddElementTemplate(InfoTextTemplate().GetComponent<InfoText>()!);
        pools.Add(typeof(InfoText), pool);
    }

    /// <summary>
    /// Builds the canvas under the given parent, or with no parent when it is null. The quit
    /// question and the shop are not part of the returned record; here they are only handed to the
    /// escape key and, for the quit question, the pause notice.
    /// </summary>
    public static GameCanvas Build(Transform? parent = null)
    {
        EnsurePools();
        var root = GameObject.CreateUI("Canvas", parent);
        // Must come before any screen is added. The methods below add a component first and fill
        // its fields afterwards, so on an active root components would wake with fields still
        // unset.
        root.SetActive(false);
        root.AddComponent<Canvas>();

        // Later siblings draw on top: the HUD lowest, then the menus, the results, the counter over the results'
        // dimming, the coin burst over the counter, the pop-up, the splash cover and the developer panel.
        var game = BuildGame(root.transform);
        // The shop is built from this screen further down, so the start screen has to exist before
        // the shop does.
        var start = BuildStart(root.transform);
        var settings = BuildSettings(root.transform);
        var success = BuildSuccess(root.transform);
        var lose = BuildLose(root.transform);
        // Below the counter, so the balance shows over the shop and updates as it spends.
        var shop = ShopCanvasBuilder.Build(root.transform, start);
        // The coin icon of the counter comes out here because the burst built next needs it as the
        // place its coins fly to; the two calls cannot change places.
        var coins = BuildCoins(root.transform, out var counterCoin);
        var pickUp = BuildCoinsPickUp(root.transform, counterCoin);
        var popUp = BuildSettingsPopUp(root.transform);
        var quit = BuildQuitPopUp(root.transform);
        var splash = BuildSplash(root.transform);
        // Takes the cards of four screens, so it can only run after all four are built. It sits
        // above them and above the splash, but below the developer panel.
        BuildPauseNotice(root.transform, success, lose, popUp, quit);
        var dev = BuildDevPanel(root.transform);

        // The escape key works across screens, so it sits on the root and gets its references only
        // now that each of those screens exists.
        var escape = root.AddComponent<EscapeKey>();
        escape.devPanel = dev;
        escape.settingsPopUp = popUp;
        escape.settings = settings;
        escape.quitPopUp = quit;
        escape.shop = shop;

        var manager = root.AddComponent<CanvasManager>();
        // Wakes the whole tree at once. Anything that a component reads as it wakes has to be
        // assigned above this line.
        root.SetActive(true);
        return new GameCanvas(manager, splash, start, game, success, lose, coins, pickUp, settings, popUp, dev);
    }

    // ---- screens ----

    /// <summary>"PAUSED" across the middle (above a card that is up) while the developer panel holds the game, with how to go on.</summary>
    static void BuildPauseNotice(Transform canvas, Success success, Lose lose, SettingsPopUp settingsPopUp, QuitPopUp quit)
    {
        // Two nested objects of the same size: the component goes on the outer holder and only the
        // inner notice is switched off. Hiding the notice therefore leaves the object that carries
        // DevPanelPauseNotice active.
        var holder = Node("PauseNotice", canvas, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(1000f, 260f));
        var notice = Node("Notice", holder.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(1000f, 260f));
        Img(notice, Palette.Dim, 40f).raycastTarget = false;
        var title = Node("Title", notice.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, 38f), new Vec2(900f, 140f));
        Caption(title, "PAUSED", 110f);
        var how = Node("How", notice.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, -75f), new Vec2(900f, 60f));
        Label(how, "Resume from the developer panel (D)", 40f, Color.white);
        notice.SetActive(false);
        var pause = holder.AddComponent<DevPanelPauseNotice>();
        pause.notice = notice;
        // Over a result card or a pop-up it moves up above the card, so both stay readable.
        pause.keepClearOf = new[] { (RectTransform)success.holder.transform, (RectTransform)lose.holder.transform,
            (RectTransform)settingsPopUp.holder.transform, (RectTransform)quit.holder.transform };
    }

    /// <summary>
    /// Builds the HUD: replay button, level caption and bar, hints, power bar with its perfect
    /// mark, streak counter and the spots where hit phrases appear. Parts at the top are anchored
    /// to the top edge and the power bar and hints to the bottom edge, so they keep their distance
    /// from the edges when the canvas height changes.
    /// </summary>
    static Game BuildGame(Transform canvas)
    {
        var go = Screen("Game", canvas);
        var game = go.AddComponent<Game>();
        game.showTime = 0.2f;
        game.fromColor = Palette.PowerLow;
        game.toColor = Palette.PowerHigh;

        var replay = RoundButton("ReplayButton", go.transform, new Vec2(0f, 1f), new Vec2(110f, -110f), IconKind.Replay, game, nameof(Game.Click_Replay));
        replay.gameObject.AddComponent<DevPanelHideable>();

        // Below the row of the replay button and the coin counter, which grows leftwards with the count ("1.2K").
        var level = Node("LevelText", go.transform, new Vec2(0.5f, 1f), new Vec2(0f, -220f), new Vec2(700f, 110f));
        Caption(level, "LEVEL 1", 80f);
        level.AddComponent<LevelText>().withLevelPrefix = true;
        level.AddComponent<OutlineFollowsFill>();

        // The level bar: the fill carries the bar and its frame (a child drawn over it), so both drop in together.
        var levelBar = Node("LevelProgress", go.transform, new Vec2(0.5f, 1f), new Vec2(0f, -310f), new Vec2(520f, 30f));
        // The level bar's own image is the fill and starts at 0, so nothing of it shows at first.
        // A filled image cuts only its own graphic, so the track added as its child stays visible
        // at full width.
        var levelFill = Img(levelBar, Palette.Orange, 15f);
        levelFill.type = ImageType.Filled;
        levelFill.fillAmount = 0f;
        var levelFrame = Full("Track", levelBar.transform);
        Img(levelFrame, Palette.Track, 15f);
        levelBar.AddComponent<NailsDrivenBarFill>().animateTraslateShow = true;
        // Added once the caption and the bar are built: it takes their graphics when it wakes.
        var clearance = go.AddComponent<FinishClearance>();
        // The list is filled after the component is added, which works only because the canvas is
        // still inactive and FinishClearance has not yet woken.
        clearance.cleared.Add(level);
        clearance.cleared.Add(levelBar);

        // This line and the twist hint below share one spot, 470 above the bottom edge. The twist
        // hint starts with empty text, so the two do not overlap at first.
        var hint = Node("Hint", go.transform, new Vec2(0.5f, 0f), new Vec2(0f, 470f), new Vec2(1000f, 60f));
        Caption(hint, "HOLD TO CHARGE, RELEASE TO STRIKE", 40f);
        BuildFirstLevelHint(go, hint);
        var twistHint = Node("TwistHint", go.transform, new Vec2(0.5f, 0f), new Vec2(0f, 470f), new Vec2(1000f, 60f));
        twistHint.AddComponent<TwistHint>().text = Caption(twistHint, "", 40f);

        var powerGroup = Node("Power", go.transform, new Vec2(0.5f, 0f), new Vec2(0f, 300f), new Vec2(820f, 76f));
        powerGroup.AddComponent<DevPanelHideable>();
        // The track is 820 by 76 and the fill 800 by 56, which leaves a rim of 10 on all sides.
        // Their corner radii, 38 and 28, are half of each height, so both ends are round and the
        // rim keeps an even width.
        Img(powerGroup, Palette.Track, 38f);
        var fill = Node("Fill", powerGroup.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(800f, 56f));
        var fillImage = Img(fill, Palette.PowerLow, 28f);
        fillImage.type = ImageType.Filled;
        fillImage.fillAmount = 0f;
        game.powerProgressBar = fill.AddComponent<ProgressBarFill>();

        // Places the band, marker and label along the bar. They are anchored to the track's left
        // edge, and the fill begins 10 in from it and is 800 wide, so a perfect power of 0.8 puts
        // them at 10 + 800 × 0.8 = 650.
        float perfect = PerfectPower();
        // The perfect window, faint over the bar; it follows the level's tuning with the marker.
        // Square-cornered and sized by its scale: a new width makes no new shape.
        var band = Node("PerfectBand", powerGroup.transform, new Vec2(0f, 0.5f), new Vec2(10f + 800f * perfect, 0f), new Vec2(PerfectMark.BandUnit, 56f));
        Img(band, new Color(1f, 1f, 1f, 0.22f)).raycastTarget = false;
        var marker = Node("Perfect", powerGroup.transform, new Vec2(0f, 0.5f), new Vec2(10f + 800f * perfect, 0f), new Vec2(8f, 100f));
        Img(marker, new Color(1f, 1f, 1f, 0.95f), 4f);
        var markerLabel = Node("PerfectLabel", powerGroup.transform, new Vec2(0f, 1f), new Vec2(10f + 800f * perfect, 34f), new Vec2(300f, 44f));
        Caption(markerLabel, "PERFECT", 32f);
        // PerfectMark receives the three rectangles so that it can move them later; the positions
        // given above are only where they start. If the rim or the width of the fill changes, the
        // 10 and the 800 in those positions must change too.
        var mark = powerGroup.AddComponent<PerfectMark>();
        mark.marker = (RectTransform)marker.transform;
        mark.label = (RectTransform)markerLabel.transform;
        mark.band = (RectTransform)band.transform;

        PerfectStreak(go.transform);

        // Offsets from the middle of the screen: left, centre and right, with the centre one 90
        // higher. The loop runs over xs and reads ys by the same index, so both arrays need the
        // same length.
        float[] xs = { -230f, 0f, 230f }, ys = { 240f, 330f, 240f };
        for (int i = 0; i < xs.Length; i++)
            game.infosPositions.Add(Node("InfoPosition" + i, go.transform, new Vec2(0.5f, 0.5f), new Vec2(xs[i], ys[i]), new Vec2(10f, 10f)).transform);
        return game;
    }

    /// <summary>The run of perfect hits, below the level bar and above the highest the hit phrases drift to.</summary>
    static void PerfectStreak(Transform screen)
    {
        // On a canvas 1920 high, 574 above the middle is 386 below the top. The text box then
        // covers 336 to 436, just under the level bar, which ends at 325.
        var node = Node("PerfectStreak", screen, new Vec2(0.5f, 0.5f), new Vec2(0f, 574f), new Vec2(400f, 100f));
        var text = Caption(node, "\u00d72", 72f);
        // Replaces the white that Caption sets; the outline and the drop shadow from Caption stay.
        text.color = new Color(1f, 0.86f, 0.25f, 1f);
        node.AddComponent<OutlineFollowsFill>();
        node.AddComponent<PerfectStreakText>().text = text;
    }

    /// <summary>The new player's guidance: a ring rippling on the nail and a big "HOLD" / "RELEASE!" over the power bar.</summary>
    static void BuildFirstLevelHint(GameObject screen, GameObject instructions)
    {
        // The holder covers the whole screen, and the ring is anchored to its lower left corner,
        // so the ring's position counts from that corner. The label is anchored to the bottom edge
        // instead and stays above the power bar.
        var holder = Full("FirstLevelHint", screen.transform);
        var hint = holder.AddComponent<FirstLevelHint>();
        var ring = Node("Ring", holder.transform, new Vec2(0f, 0f), Vec2.Zero, new Vec2(260f, 260f));
        Img(ring, new Color(1f, 1f, 1f, 0.95f), 0f, SpriteFactory.Ring(256, 22f)).raycastTarget = false;
        hint.ring = ring.AddComponent<UIPanel>();
        var label = Node("Label", holder.transform, new Vec2(0.5f, 0f), new Vec2(0f, 570f), new Vec2(900f, 130f));
        hint.labelText = Caption(label, FirstLevelHint.HoldText, 96f);
        hint.label = label.AddComponent<UIPanel>();
        // The instruction line belongs to the HUD and arrives as a bare object. It gets its panel
        // here, so the caller must not add one as well.
        hint.instructions = instructions.AddComponent<UIPanel>();
        hint.holdColor = Color.white;
        hint.releaseColor = new Color(0.55f, 1f, 0.5f, 1f);
        // Aims at the top of a nail that has not been hit: 0.55 of exposed shaft plus 0.04 of head
        // gives a height of 0.59. It uses the template's constant, so a new nail size moves the
        // target with it.
        hint.target = new Vec3(0f, FasteningTemplate.HeadTop, 0f);
    }

    /// <summary>
    /// Builds the start screen. The buttons name their handlers with nameof, so renaming a handler
    /// without updating the button fails at compile time, not at the first click.
    /// </summary>
    static Tacksmith.UI.Start BuildStart(Transform canvas)
    {
        var go = Screen("Start", canvas);
        var start = go.AddComponent<Tacksmith.UI.Start>();
        start.showTime = 0.2f;

        // High enough that the tallest pieces stand clear below it, and still below the top row of buttons.
        var level = Node("LevelText", go.transform, new Vec2(0.5f, 1f), new Vec2(0f, -300f), new Vec2(900f, 170f));
        Caption(level, "LEVEL 1", 128f);
        level.AddComponent<LevelText>().withLevelPrefix = true;
        BuildStarTotal(go.transform);

        var play = PillButton("PlayButton", go.transform, new Vec2(0.5f, 0f), new Vec2(0f, 500f), new Vec2(620f, 190f),
            Palette.Green, Palette.GreenShade, "PLAY", 104f, Color.white, start, nameof(Tacksmith.UI.Start.Click_PlayButton));
        // The width and height must repeat the button's own size, since AddShine works out the
        // sweep from them and does not measure the face.
        AddShine(play.face, 620f, 190f);

        PillButton("SettingsButton", go.transform, new Vec2(0.5f, 0f), new Vec2(0f, 270f), new Vec2(440f, 130f),
            Palette.Panel, Palette.PanelShade, "SETTINGS", 58f, Palette.Ink, start, nameof(Tacksmith.UI.Start.OnShowSettingsPopUpClick));
        return start;
    }

    /// <summary>
    /// Builds the fold-out settings menu. The holder is created before the gear button, so the gear
    /// draws over it. Folded, the holder is 130 high with its top 45 below the screen's edge, which
    /// puts its centre at 110, exactly behind the gear.
    /// </summary>
    static Settings BuildSettings(Transform canvas)
    {
        var go = Screen("Settings", canvas);
        var settings = go.AddComponent<Settings>();
        settings.holderFoldHeight = 130f;
        // One folded height, two toggles at a pitch of 140 and 10 to spare: 130 + 280 + 10 = 420.
        // The second toggle is centred at 345 and 112 high, so it ends at 401, inside the holder.
        // A third toggle needs another 140 here and an entry in the buttons array.
        settings.holderUnfoldHeight = 130f + 2 * 140f + 10f;

        var holder = Node("Holder", go.transform, new Vec2(0f, 1f), new Vec2(110f, -45f), new Vec2(130f, 130f), new Vec2(0.5f, 1f));
        Img(holder, Palette.Glass, 65f);
        settings.holder = holder.AddComponent<UIPanel>();

        var sound = ImageToggle<SoundImageToogleButton>("SoundToggle", holder.transform, new Vec2(0f, -205f), IconKind.SpeakerOn, IconKind.SpeakerOff);
        var vibro = ImageToggle<VibrationImageToogleButton>("VibrationToggle", holder.transform, new Vec2(0f, -345f), IconKind.VibrationOn, IconKind.VibrationOff);
        settings.buttons = new Base[] { sound, vibro };

        var gearButton = Node("GearButton", go.transform, new Vec2(0f, 1f), new Vec2(110f, -110f), new Vec2(130f, 130f));
        // Fully transparent but still a click target. The visible face is a child, so it can
        // shrink under a press while the area that takes the click keeps its size.
        Img(gearButton, Color.white.WithAlpha(0f), 65f).raycastTarget = true;
        var face = Full("Face", gearButton.transform);
        var faceImage = Img(face, Palette.Orange, 65f);
        var gear = Node("Gear", face.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(86f, 86f));
        Img(gear, Color.white, 0f, SpriteFactory.Icon(IconKind.Gear));
        // Despite its name, this field gets the gear picture and not the clickable object.
        // Whatever the settings screen does to it leaves the button's face and hit area as they
        // are.
        settings.settingsButton = gear.AddComponent<UIPanel>();
        var button = gearButton.AddComponent<ButtonScale>();
        button.target = faceImage;
        button.onClick.AddPersistentListener(settings, nameof(Settings.Click_OpenSettings));
        return settings;
    }

    /// <summary>
    /// Builds the win screen: a partial dim, the card with stars, title, sturdiness bar, coins,
    /// bonus and NEXT button, and the confetti. Everything on the card except the stars and the
    /// NEXT button hangs from its top edge by a fixed distance, so a new row means moving the rows
    /// below it.
    /// </summary>
    static Success BuildSuccess(Transform canvas)
    {
        var go = Screen("Success", canvas);
        var success = go.AddComponent<Success>();
        success.showTime = 0.35f;

        // The dim fades in below the piece only: the finished piece spins bright above the card.
        var dim = Full("Background", go.transform);
        var shade = Img(dim, Palette.Dim, 0f, DimBelow());
        // Img turns preserveAspect on for any sprite, and this strip is 1 by 128. With the aspect
        // kept it would be only 15 wide on a screen 1920 high, so it must be allowed to stretch.
        shade.preserveAspect = false;
        shade.raycastTarget = true;
        success.background = dim.AddComponent<UIPanel>();

        // Low on the screen, so that the finished piece spins in view above it.
        var holder = Node("Holder", go.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, -400f), new Vec2(860f, 1040f));
        CardBackground(holder);
        success.holder = holder.AddComponent<UIPanel>();

        var title = Node("Title", holder.transform, new Vec2(0.5f, 1f), new Vec2(0f, -130f), new Vec2(800f, 120f));
        var titleText = Label(title, "WELL DONE!", 96f, Palette.Orange);
        titleText.outlineWidth = 3f;
        titleText.outlineColor = Palette.OrangeShade;
        success.title = titleText;
        // The minimums fall from 0.95 to 0. A sturdiness of 0.8 reaches 0.7 but not 0.95, so WELL
        // DONE! is the highest title it earns; the entry at 0 leaves no result without a title.
        // The font shrinks as the text gets longer, to fit the card.
        success.titles = new[]
        {
            new Success.ResultTitle { minSturdy = 0.95f, text = "PERFECT!", color = Palette.Green, outlineColor = Palette.GreenShade, fontSize = 110f },
            new Success.ResultTitle { minSturdy = 0.7f, text = "WELL DONE!", color = Palette.Orange, outlineColor = Palette.OrangeShade, fontSize = 96f },
            new Success.ResultTitle { minSturdy = 0f, text = "KEEP PRACTISING", color = Palette.SoftInk, outlineColor = Palette.Ink.WithAlpha(0.5f), fontSize = 66f },
        };

        BuildSuccessStars(holder.transform);

        var sturdyLabel = Node("SturdyLabel", holder.transform, new Vec2(0.5f, 1f), new Vec2(0f, -275f), new Vec2(700f, 60f));
        Label(sturdyLabel, "STURDINESS", 46f, Palette.SoftInk);

        // The bar sits left of centre to make room for the percentage. It covers -360 to 180 and
        // the number 210 to 400, inside the card's half width of 430.
        var track = Node("SturdyBar", holder.transform, new Vec2(0.5f, 1f), new Vec2(-90f, -370f), new Vec2(540f, 64f));
        Img(track, Palette.LightTrack, 32f);
        var fill = Node("Fill", track.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(524f, 48f));
        var fillImage = Img(fill, Palette.Green, 24f);
        fillImage.type = ImageType.Filled;
        fillImage.fillAmount = 0f;
        success.sturdyProgressBar = fill.AddComponent<ProgressBarFill>();
        var percent = Node("SturdyPercent", holder.transform, new Vec2(0.5f, 1f), new Vec2(305f, -370f), new Vec2(190f, 80f));
        success.sturdyTextInfo = Label(percent, "0%", 60f, Palette.Ink);

        var row = Node("CoinsRow", holder.transform, new Vec2(0.5f, 1f), new Vec2(0f, -560f), new Vec2(600f, 130f));
        // The number and the coin are both created at the row's centre; the layout group is what
        // spreads them apart with a gap of 22.
        var layout = row.AddComponent<BaseHorizontalLayoutGroup>();
        layout.spacing = 22f;
        layout.align = IBaseLayoutGroup.Align.Center;
        var count = Node("Count", row.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(300f, 130f));
        success.totalCoinsCountText = Label(count, "0", 110f, Palette.Gold);
        success.totalCoinsCountText.outlineWidth = 2f;
        success.totalCoinsCountText.outlineColor = new Color(0.6f, 0.38f, 0.02f, 1f);
        // The layout group takes elements of type Base, so the text object gets this extra
        // component beside its Text to be usable in the list below.
        var countText = count.AddComponent<BaseText>();
        var coin = Node("Coin", row.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(120f, 120f));
        Img(coin, Color.white, 0f, SpriteFactory.Icon(IconKind.Coin));
        var coinBase = coin.AddComponent<UIPanel>();
        layout.elements = new Base[] { countText, coinBase };
        success.infoLayoutGroup = layout;
        success.coinImage = coin.transform;

        var bonus = Node("Bonus", holder.transform, new Vec2(0.5f, 1f), new Vec2(0f, -700f), new Vec2(600f, 90f));
        success.bonusText = Label(bonus, "+30 BONUS", 64f, Palette.Gold);
        success.bonusText.outlineWidth = 2f;
        success.bonusText.outlineColor = new Color(0.6f, 0.38f, 0.02f, 1f);
        success.bonusLine = bonus.AddComponent<UIPanel>();

        var next = PillButton("NextButton", holder.transform, new Vec2(0.5f, 0f), new Vec2(0f, 150f), new Vec2(560f, 170f),
            Palette.Green, Palette.GreenShade, "NEXT", 92f, Color.white, success, nameof(Success.Click_Next));
        AddShine(next.face, 560f, 170f);

        // Two confetti cannons in the bottom corners, over the card.
        success.confetti = new[]
        {
            Confetti("ConfettiLeft", go.transform, new Vec2(0f, 0f), new Vec2(60f, 260f), -22f, 11u),
            Confetti("ConfettiRight", go.transform, new Vec2(1f, 0f), new Vec2(-60f, 260f), 22f, 23u),
        };
        return success;
    }

    /// <summary>Three stars on the card's top edge, over the title: the middle one larger and higher.</summary>
    static void BuildSuccessStars(Transform card)
    {
        // The row's centre lies 10 above the card's top edge. With the offsets below, the outer
        // stars are centred right on the edge (10 - 10 = 0) and the middle one 25 above it.
        var row = Node("Stars", card, new Vec2(0.5f, 1f), new Vec2(0f, 10f), new Vec2(480f, 160f));
        var view = row.AddComponent<SuccessStars>();
        float[] xs = { -150f, 0f, 150f }, ys = { -10f, 15f, -10f }, sizes = { 120f, 150f, 120f };
        // Index 0 is the left star, 1 the large middle one and 2 the right one. The array length,
        // the loop bound and the three offset arrays must agree.
        view.stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var star = Node("Star" + i, row.transform, new Vec2(0.5f, 0.5f), new Vec2(xs[i], ys[i]), new Vec2(sizes[i], sizes[i]));
            var image = Img(star, Palette.Gold, 0f, SpriteFactory.Icon(IconKind.Star));
            image.raycastTarget = false;
            star.AddComponent<UIPanel>();
            view.stars[i] = image;
        }
        view.earnedColor = Palette.Gold;
        view.missingColor = new Color(0.8f, 0.8f, 0.84f, 1f);
    }

    /// <summary>The start screen's star count, in the top row between the settings and the coins: a star and the total of every level's best.</summary>
    static void BuildStarTotal(Transform screen)
    {
        // The height of -110 matches the settings gear and the coin counter, which puts all three
        // on one line.
        var row = Node("StarTotal", screen, new Vec2(0.5f, 1f), new Vec2(0f, -110f), new Vec2(400f, 100f));
        var star = Node("Star", row.transform, new Vec2(0.5f, 0.5f), new Vec2(-60f, 0f), new Vec2(90f, 90f));
        Img(star, Palette.Gold, 0f, SpriteFactory.Icon(IconKind.Star)).raycastTarget = false;
        var count = Node("Count", row.transform, new Vec2(0.5f, 0.5f), new Vec2(60f, 0f), new Vec2(160f, 100f));
        var text = Caption(count, "0", 72f);
        // Caption centres its text; aligned left, the number starts next to the star and grows
        // away from it as digits are added.
        text.alignment = TextAnchor.MiddleLeft;
        row.AddComponent<StarTotal>().count = text;
    }

    /// <summary>
    /// Builds the fail screen: a dim over everything that takes the clicks beside the card, and a
    /// card with one button that retries the level.
    /// </summary>
    static Lose BuildLose(Transform canvas)
    {
        var go = Screen("Lose", canvas);
        var lose = go.AddComponent<Lose>();
        lose.showTime = 0.3f;

        var dim = Full("Background", go.transform);
        Img(dim, Palette.Dim.WithAlpha(1f)).raycastTarget = true;
        lose.background = dim.AddComponent<UIPanel>();

        var holder = Node("Holder", go.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, 40f), new Vec2(860f, 760f));
        CardBackground(holder);
        lose.holder = holder.AddComponent<UIPanel>();

        var title = Node("Title", holder.transform, new Vec2(0.5f, 1f), new Vec2(0f, -150f), new Vec2(800f, 120f));
        var titleText = Label(title, "LEVEL FAILED", 90f, Palette.Red);
        titleText.outlineWidth = 3f;
        titleText.outlineColor = new Color(0.65f, 0.15f, 0.12f, 1f);
        var sub = Node("Subtitle", holder.transform, new Vec2(0.5f, 1f), new Vec2(0f, -280f), new Vec2(760f, 70f));
        Label(sub, "The furniture did not hold", 46f, Palette.SoftInk);

        var replay = PillButton("ReplayButton", holder.transform, new Vec2(0.5f, 0f), new Vec2(0f, 160f), new Vec2(560f, 170f),
            Palette.Orange, Palette.OrangeShade, "RETRY", 92f, Color.white, lose, nameof(Lose.Click_Replay));
        // The field is called nextButton, but on this screen it holds the RETRY button.
        lose.nextButton = replay.button;
        return lose;
    }

    /// <summary>
    /// Builds the coin counter and hands out its coin icon. The box and the number both have their
    /// pivot on the right edge, so a wider count pushes the box to the left and its right end stays
    /// 40 from the screen's edge.
    /// </summary>
    static Coins BuildCoins(Transform canvas, out Transform counterCoin)
    {
        var go = Screen("Coins", canvas);
        var coins = go.AddComponent<Coins>();

        // Pulses about its right edge, where the counter is pinned.
        var pulse = Node("Holder", go.transform, new Vec2(1f, 1f), new Vec2(-40f, -110f), new Vec2(10f, 116f), new Vec2(1f, 0.5f));
        // The inner holder is written without creating the outer one first, so this relies on
        // Coins bringing its own holder object.
        coins.holder.holder = pulse.AddComponent<UIPanel>();

        var box = Node("Box", pulse.transform, new Vec2(1f, 0.5f), Vec2.Zero, new Vec2(260f, 116f), new Vec2(1f, 0.5f));
        Img(box, Palette.Glass, 58f);
        var holder = box.AddComponent<ResizableTextHolder>();
        var icon = Node("Coin", box.transform, new Vec2(0f, 0.5f), new Vec2(62f, 0f), new Vec2(92f, 92f));
        coins.coinImage = Img(icon, Color.white, 0f, SpriteFactory.Icon(IconKind.Coin));
        counterCoin = icon.transform;
        var number = Node("Count", box.transform, new Vec2(1f, 0.5f), new Vec2(-36f, 0f), new Vec2(400f, 100f), new Vec2(1f, 0.5f));
        var text = Label(number, "0", 66f, Palette.Ink, TextAnchor.MiddleRight);
        holder.text = text;
        // The icon is centred at 62 and 92 wide, so it ends at 62 + 46 = 108, the middle term. The
        // sum is 166, so a number 100 wide needs a box of 266. Moving the icon or the number means
        // changing the matching term.
        holder.additionalSize = 36f + 108f + 22f;   // right padding, icon with its left padding, gap
        coins.text = holder;
        return coins;
    }

    /// <summary>
    /// Builds the coin burst: a start point and ten coins, all at the centre of the screen, plus
    /// the counter's icon as their goal. The ten coins are created here once, so a burst can show
    /// ten at most unless the array grows.
    /// </summary>
    static CoinsPickUpAnimation BuildCoinsPickUp(Transform canvas, Transform counterCoin)
    {
        var go = Screen("CoinsPickUp", canvas);
        var pickUp = go.AddComponent<CoinsPickUpAnimation>();
        var from = Node("From", go.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(10f, 10f));
        pickUp.coinHolder = from.AddComponent<UIPanel>();
        var coins = new Base[10];
        for (int i = 0; i < coins.Length; i++)
        {
            var coin = Node("Coin" + i, go.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(84f, 84f));
            Img(coin, Color.white, 0f, SpriteFactory.Icon(IconKind.Coin));
            coins[i] = coin.AddComponent<UIPanel>();
        }
        pickUp.coins = coins;
        pickUp.coinsMoveTo = counterCoin;
        return pickUp;
    }

    /// <summary>
    /// Builds the settings pop-up. Its dim takes clicks, so they do not reach the screens behind
    /// it, but unlike the quit question it has no click-outside handler and offers the close
    /// button.
    /// </summary>
    static SettingsPopUp BuildSettingsPopUp(Transform canvas)
    {
        var go = Screen("SettingsPopUp", canvas);
        var popUp = go.AddComponent<SettingsPopUp>();
        popUp.hideTime = 0.1f;

        var dim = Full("Background", go.transform);
        Img(dim, Palette.Dim).raycastTarget = true;
        popUp.background = dim.AddComponent<UIPanel>();

        var window = Node("Window", go.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, 40f), new Vec2(820f, 680f));
        CardBackground(window);
        popUp.holder = window.AddComponent<UIPanel>();

        var title = Node("Title", window.transform, new Vec2(0.5f, 1f), new Vec2(0f, -120f), new Vec2(700f, 110f));
        Label(title, "SETTINGS", 84f, Palette.Ink);

        // The lambda picks the toggle's type, and its parameter is the switch object that
        // SwitchRow creates, not this method's variable of the same name.
        SwitchRow(window.transform, "Sound", "SOUND", -290f, IconKind.SpeakerOn, go => go.AddComponent<SoundSimpleToogleButton>());
        SwitchRow(window.transform, "Vibration", "VIBRATION", -440f, IconKind.VibrationOn, go => go.AddComponent<VibrationSimpleToogleButton>());

        // The button is 120 wide and its centre is 30 inside the card's corner, so it sticks out
        // by 30 at the top and at the right.
        RoundButton("CloseButton", window.transform, new Vec2(1f, 1f), new Vec2(-30f, -30f), IconKind.Close, popUp, nameof(SettingsPopUp.Click_Close),
            Palette.Red, Color.white);

        var version = Node("Version", window.transform, new Vec2(0.5f, 0f), new Vec2(0f, 70f), new Vec2(600f, 50f));
        Label(version, "v", 36f, Palette.SoftInk);
        version.AddComponent<BuildNumber>();
        return popUp;
    }

    /// <summary>
    /// Builds the splash as an opaque cover with the title and tagline as its children. It is added
    /// after the game's other screens, so it hides them while it is up.
    /// </summary>
    static Splash BuildSplash(Transform canvas)
    {
        var go = Screen("Splash", canvas);
        var splash = go.AddComponent<Splash>();
        splash.fadeInTime = 0.35f;
        splash.fadeOutTime = 0.45f;
        splash.holdTime = 0.4f;

        var cover = Full("Cover", go.transform);
        var coverImage = Img(cover, Palette.Cover);
        coverImage.raycastTarget = true;
        splash.background = cover.AddComponent<UIPanel>();

        var title = Node("Title", cover.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, 80f), new Vec2(1000f, 200f));
        var titleText = Caption(title, "TACKSMITH", 150f);
        // A parent image's opacity does not pass to its children. The title and the tagline each
        // follow the cover's image, so that the letters fade along with it.
        title.AddComponent<AlphaFollower>().source = coverImage;
        var tag = Node("Tagline", cover.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, -60f), new Vec2(1000f, 80f));
        var tagText = Label(tag, "hammer it home", 54f, Palette.TitleOutline);
        tag.AddComponent<AlphaFollower>().source = coverImage;
        _ = titleText;
        _ = tagText;
        return splash;
    }

    /// <summary>The developer panel's level list: its lower edge and height in canvas units.</summary>
    internal const float DevListBottom = 420f, DevListHeight = 1220f;

    /// <summary>
    /// Builds the developer panel. On a canvas 1920 high the list runs from 420 to 1640 above the
    /// bottom, between the buttons, which end at 340, and the hint line, which starts at 1675. The
    /// list hangs from the bottom and the hint from the top, so a shorter canvas closes that upper
    /// gap first.
    /// </summary>
    static DevPanel BuildDevPanel(Transform canvas)
    {
        var go = Screen("DevPanel", canvas);
        var panel = go.AddComponent<DevPanel>();

        var dim = Full("Background", go.transform);
        Img(dim, new Color(0.05f, 0.05f, 0.08f, 0.86f)).raycastTarget = true;

        var title = Node("Title", go.transform, new Vec2(0.5f, 1f), new Vec2(0f, -130f), new Vec2(900f, 100f));
        Label(title, "DEVELOPER", 72f, Color.white);
        var hint = Node("Hint", go.transform, new Vec2(0.5f, 1f), new Vec2(0f, -215f), new Vec2(900f, 60f));
        Label(hint, "choose a level, or pause the game", 38f, new Color(1f, 1f, 1f, 0.6f));

        // A positive row step reads like a page: Level 1 top left, rows going down from the list's top. The list
        // scrolls inside its own box, clear of the title above and the buttons below.
        var list = Node("Levels", go.transform, new Vec2(0.5f, 0f), new Vec2(0f, DevListBottom), new Vec2(900f, DevListHeight), new Vec2(0.5f, 0f));
        // An invisible image that takes the pointer, so dragging and scrolling also work in the
        // gaps between the level buttons.
        Img(list, Color.white.WithAlpha(0f)).raycastTarget = true;
        list.AddComponent<RectMask2D>();
        // Starts with no height. Anchor and pivot are both at the top, so whatever height it is
        // given extends downwards from the top of the list.
        var content = Node("Content", list.transform, new Vec2(0.5f, 1f), Vec2.Zero, new Vec2(900f, 0f), new Vec2(0.5f, 1f));
        var scroll = list.AddComponent<ScrollRect>();
        scroll.content = (RectTransform)content.transform;
        panel.levelButtonScrollView = scroll.content;
        scroll.scrollSensitivity = 70f;
        list.AddComponent<ScrollKeys>().scroll = scroll;
        var track = Node("ScrollBar", go.transform, new Vec2(0.5f, 0f), new Vec2(478f, DevListBottom), new Vec2(14f, DevListHeight), new Vec2(0.5f, 0f));
        Img(track, new Color(1f, 1f, 1f, 0.14f), 7f);
        var thumb = Node("Thumb", track.transform, new Vec2(0.5f, 1f), Vec2.Zero, new Vec2(14f, 200f), new Vec2(0.5f, 1f));
        Img(thumb, new Color(1f, 1f, 1f, 0.7f), 7f);
        var indicator = track.AddComponent<ScrollIndicator>();
        indicator.scroll = scroll;
        indicator.thumb = (RectTransform)thumb.transform;
        panel.buttonsInRow = 3;
        // Buttons are 260 by 110, so these steps leave gaps of 30 both ways. Three columns centred
        // on -290, 0 and 290 span 840 of the list's 900; a fourth column would not fit.
        panel.offset = new Vec2(290f, 140f);
        panel.levelButtonTemplate = LevelButtonTemplate();

        // PAUSE and RESUME take exactly the same place. With both showing, RESUME would cover
        // PAUSE as the later sibling, so the panel gets both buttons below to switch between them.
        var pause = PillButton("PauseButton", go.transform, new Vec2(0.5f, 0f), new Vec2(-180f, 280f), new Vec2(300f, 120f),
            Palette.Orange, Palette.OrangeShade, "PAUSE", 56f, Color.white, panel, nameof(DevPanel.OnPauseGame));
        var resume = PillButton("ResumeButton", go.transform, new Vec2(0.5f, 0f), new Vec2(-180f, 280f), new Vec2(300f, 120f),
            Palette.Green, Palette.GreenShade, "RESUME", 56f, Color.white, panel, nameof(DevPanel.OnResumeGame));
        PillButton("CloseButton", go.transform, new Vec2(0.5f, 0f), new Vec2(180f, 280f), new Vec2(300f, 120f),
            Palette.Panel, Palette.PanelShade, "CLOSE", 56f, Palette.Ink, panel, nameof(DevPanel.OnClose));
        panel.pauseGameButton = pause.button;
        panel.resumeGameButton = resume.button;

        var build = Node("BuildNumber", go.transform, new Vec2(0.5f, 0f), new Vec2(0f, 140f), new Vec2(600f, 50f));
        Label(build, "v", 36f, new Color(1f, 1f, 1f, 0.55f));
        build.AddComponent<BuildNumber>();
        return panel;
    }

    /// <summary>
    /// Makes one confetti emitter at a corner. The tilt turns the whole object, and with it the
    /// direction the 16 degree spread is centred on; the seed fixes the random sequence.
    /// </summary>
    static ParticleSystem Confetti(string name, Transform parent, Vec2 anchor, Vec2 position, float tilt, uint seed)
    {
        var go = Node(name, parent, anchor, position, new Vec2(10f, 10f));
        go.transform.localRotation = Rotations.Euler(0f, 0f, tilt);
        var ps = go.AddComponent<ParticleSystem>();
        ps.maxParticles = 60;
        // Shot high and fast, then drag holds them to a slow flutter down (gravity ÷ drag, about 550 units a second).
        ps.lifetime = new Vec2(2.8f, 3.8f);
        ps.speed = new Vec2(2600f, 3900f);
        ps.spreadAngle = 16f;
        ps.size = new Vec2(26f, 42f);
        ps.thickness = 0.55f;
        ps.gravity = new Vec3(0f, -900f, 0f);
        ps.drag = 1.6f;
        ps.maxSpin = 540f;
        ps.colors = new[] { Palette.Green, Palette.Orange, Palette.Red, new Color(0.3f, 0.62f, 0.98f, 1f), new Color(1f, 0.86f, 0.2f, 1f), new Color(0.78f, 0.45f, 0.95f, 1f) };
        ps.SetSeed(seed);
        go.AddComponent<ParticleGraphic>();
        return ps;
    }

    // ---- templates ----

    /// <summary>The floating hit phrase, pooled.</summary>
    public static GameObject InfoTextTemplate()
    {
        // Each call makes a new template, so start-up registration and EnsurePools never share
        // one. The rect option gives it the RectTransform that the cast below needs.
        var t = GameObject.CreateTemplate(nameof(InfoText), rect: true);
        // The template is not created through CreateUI like the screens' objects, so its layer is
        // set by hand.
        t.layer = LayerMask.NameToLayer("UI");
        ((RectTransform)t.transform).sizeDelta = new Vec2(760f, 140f);
        var text = t.AddComponent<Text>();
        text.text = "";
        text.fontSize = 92f;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.outlineWidth = 5f;
        text.outlineColor = Palette.TitleOutline;
        text.shadowOffset = new Vec2(0f, -7f);
        text.shadowColor = Palette.Shadow;
        text.raycastTarget = false;
        t.AddComponent<OutlineFollowsFill>();
        t.AddComponent<InfoText>();
        return t;
    }

    /// <summary>
    /// Makes the button that the developer panel copies for its levels, and returns the component
    /// instead of the object, since that is the type the panel's field takes.
    /// </summary>
    static DevPanelLevelButton LevelButtonTemplate()
    {
        var t = GameObject.CreateTemplate("DevPanelLevelButton", rect: true);
        t.layer = LayerMask.NameToLayer("UI");
        var rt = (RectTransform)t.transform;
        // Anchored to the top centre of its parent, so the positions the panel gives it count from
        // the top of the list's content.
        rt.anchorMin = rt.anchorMax = new Vec2(0.5f, 1f);
        rt.sizeDelta = new Vec2(260f, 110f);
        var image = t.AddComponent<Image>();
        image.color = Palette.Panel;
        image.cornerRadius = 30f;
        var label = GameObject.CreateUI("Label", t.transform);
        ((RectTransform)label.transform).Stretch();
        var text = label.AddComponent<Text>();
        text.fontSize = 44f;
        text.color = Palette.Ink;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        var button = t.AddComponent<DevPanelLevelButton>();
        button.infoText = text;
        return button;
    }

    // ---- building blocks ----

    static float PerfectPower()
    {
        // Reads the perfect power from the loaded settings at the moment of building. With no
        // registry, or none of the game's settings in it, the result is 0.8, so the canvas can
        // also be built before settings are loaded.
        var registry = ScriptableManager.scriptables;
        return registry != null && registry.TryGetValue(typeof(GameSettings), out var s)
            ? ((GameSettings)s).hammerSettings.perfectHammerPower
            : 0.8f;
    }

    /// <summary>
    /// A screen is just an object stretched over the canvas; the component that its builder adds is
    /// what makes it one.
    /// </summary>
    static GameObject Screen(string name, Transform canvas) => Full(name, canvas);

    /// <summary>Top of the success screen's dim and where it is full, as fractions of the screen's height from the top.</summary>
    internal const float DimClearTo = 0.42f, DimFullFrom = 0.62f;

    /// <summary>A white strip, clear down to <see cref="DimClearTo"/> and opaque from <see cref="DimFullFrom"/>, eased between.</summary>
    static Sprite DimBelow()
    {
        // Each of the 128 rows gets its own opacity. On a screen 1920 high the dim is clear down
        // to about 806 and full from about 1190, while the success card starts at 840, so the
        // shading begins just above the card.
        const int height = 128;
        var tex = new Texture2D(1, height) { wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            // Texture rows run bottom up.
            float fromTop = 1f - (y + 0.5f) / height;
            // Runs from 0 to 1 across the band and is held there outside it. Halfway, at 0.52 from
            // the top, t is 0.5 and the eased opacity is 0.25 × 2 = 0.5. The bottom row is at
            // 0.996 and comes out fully opaque.
            float t = Math.Clamp((fromTop - DimClearTo) / (DimFullFrom - DimClearTo), 0f, 1f);
            // The texture is one pixel wide, so the row number is also the pixel's index.
            tex.pixels[y] = Color.white.WithAlpha(t * t * (3f - 2f * t));
        }
        tex.Apply();
        return Sprite.Create(tex, name: "DimBelow");
    }

    /// <summary>
    /// Creates an object that fills its parent and follows its size. CreateUI gives it the
    /// RectTransform that the cast relies on.
    /// </summary>
    internal static GameObject Full(string name, Transform parent)
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.transform).Stretch();
        return go;
    }

    /// <summary>A UI object pinned at <paramref name="anchor"/> of its parent, <paramref name="position"/> from it.</summary>
    internal static GameObject Node(string name, Transform parent, Vec2 anchor, Vec2 position, Vec2 size, Vec2? pivot = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        // With both anchors on one point, sizeDelta is the real width and height; with the anchors
        // apart it would be added to the parent's span. The position runs from that point to the
        // pivot, which is the centre when none is given.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vec2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    /// <summary>
    /// Adds an image that ignores the pointer. Callers that need clicks turn raycastTarget on in
    /// the returned image; decoration left as it is cannot block the button beneath it.
    /// </summary>
    internal static Image Img(GameObject go, Color color, float radius = 0f, Sprite? sprite = null)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.sprite = sprite;
        // Icons keep their proportions in any box; a caller that wants its sprite stretched has to
        // undo this.
        if (sprite != null) image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Adds plain text that lets clicks through, so a label on a button does not swallow the press
    /// meant for it.
    /// </summary>
    internal static Text Label(GameObject go, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = go.AddComponent<Text>();
        text.text = value;
        text.fontSize = size;
        text.color = color;
        text.alignment = alignment;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A big white title with a warm outline and a drop shadow.</summary>
    internal static Text Caption(GameObject go, string value, float size)
    {
        var text = Label(go, value, size, Color.white);
        // Outline and shadow scale with the font: a size of 150 gets an outline of 9 and a shadow
        // 10.5 lower, a size of 40 only 2.4 and 2.8.
        text.outlineWidth = size * 0.06f;
        text.outlineColor = Palette.TitleOutline;
        text.shadowOffset = new Vec2(0f, -size * 0.07f);
        text.shadowColor = Palette.Shadow;
        return text;
    }

    /// <summary>A white card with a soft shade below it.</summary>
    internal static void CardBackground(GameObject card)
    {
        // The card's size is read from sizeDelta, so the card must come from Node and not be
        // stretched. Call this before adding content: the shade and then the face become the first
        // children, and whatever follows draws over them. The shade is 14 lower and shows as a
        // strip along the bottom.
        var shade = Node("Shade", card.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, -14f), ((RectTransform)card.transform).sizeDelta);
        Img(shade, Palette.PanelShade, 60f);
        var face = Full("Face", card.transform);
        Img(face, Palette.Panel, 60f);
    }

    /// <summary>
    /// Both halves of a finished pill: the button for wiring it to a screen, and the face for
    /// adding things that should shrink along with it, such as the shine.
    /// </summary>
    internal readonly record struct Pill(ButtonScale button, Image face);

    /// <summary>
    /// A chunky pill button: a transparent hit area; its face (the shaded base with the bright top and the label on
    /// it) shrinks while pressed. The click calls <paramref name="method"/> on <paramref name="target"/>.
    /// </summary>
    internal static Pill PillButton(string name, Transform parent, Vec2 anchor, Vec2 position, Vec2 size, Color top, Color shade,
        string label, float fontSize, Color labelColor, EngineObject target, string method)
    {
        // Half the height makes the ends half circles. The top is 12 shorter and 6 higher than the
        // base, so their upper edges meet and 12 of the shade show below; its radius is 6 less,
        // again half its own height.
        float radius = size.Y / 2f;
        var go = Node(name, parent, anchor, position, size);
        Img(go, Color.white.WithAlpha(0f), radius).raycastTarget = true;
        var face = Full("Face", go.transform);
        var faceImage = Img(face, shade, radius);
        var topGo = Node("Top", face.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, 6f), new Vec2(size.X, size.Y - 12f));
        Img(topGo, top, radius - 6f);
        var text = Node("Label", topGo.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, 2f), new Vec2(size.X - 40f, size.Y));
        var t = Label(text, label, fontSize, labelColor);
        // Only labels in exactly white get the drop shadow; dark text on a pale button goes
        // without.
        if (labelColor == Color.white)
        {
            t.shadowOffset = new Vec2(0f, -fontSize * 0.06f);
            t.shadowColor = new Color(0f, 0f, 0f, 0.25f);
        }
        var button = go.AddComponent<ButtonScale>();
        button.target = faceImage;
        // The handler is stored as a target and a method name, so the target must really have a
        // method of that name. Pass it with nameof to keep the two tied together.
        button.onClick.AddPersistentListener(target, method);
        return new Pill(button, faceImage);
    }

    /// <summary>A round white button with a dark icon (or the given colours).</summary>
    internal static ButtonScale RoundButton(string name, Transform parent, Vec2 anchor, Vec2 position, IconKind icon, EngineObject target,
        string method, Color? fill = null, Color? iconColor = null)
    {
        // The size is fixed at 120, and the radius of 60 makes it a circle. The click area stays
        // this size while the face, which is the button's target, changes.
        var go = Node(name, parent, anchor, position, new Vec2(120f, 120f));
        Img(go, Color.white.WithAlpha(0f), 60f).raycastTarget = true;
        var face = Full("Face", go.transform);
        var faceImage = Img(face, fill ?? Palette.Glass, 60f);
        var glyph = Node("Icon", face.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(76f, 76f));
        Img(glyph, iconColor ?? Palette.Ink, 0f, SpriteFactory.Icon(icon));
        var button = go.AddComponent<ButtonScale>();
        button.target = faceImage;
        button.onClick.AddPersistentListener(target, method);
        return button;
    }

    /// <summary>A narrow slanted highlight that sweeps over a button's face now and then.</summary>
    static void AddShine(Image face, float width, float height)
    {
        // Waits a full width to the left of centre, beyond the face. It is 40 shorter than the
        // button, raised by 6 to match the pill's bright top, and drawn over the label because it
        // is added last.
        var shine = Node("Shine", face.transform, new Vec2(0.5f, 0.5f), new Vec2(-width, 6f), new Vec2(46f, height - 40f));
        Img(shine, new Color(1f, 1f, 1f, 0.32f), 12f);
        shine.transform.localEulerAngles = new Vec3(0f, 0f, -18f);
        var blick = shine.AddComponent<Blick>();
        // The sweep stays between the centres of the two round ends, where the pill has its full
        // height. For a button of 620 by 190 it runs from -310 + 95 = -215 to 215.
        blick.fromX = -width / 2f + height / 2f;
        blick.toX = width / 2f - height / 2f;
        blick.time = 0.55f;
        blick.startDelay = 0.8f;
        blick.delay = 1.8f;
    }

    /// <summary>
    /// Makes one round icon toggle of the given type. The attribute on T hands on the demand of
    /// AddComponent that the type's constructors survive trimming; without it a trimmed build could
    /// lose them.
    /// </summary>
    static T ImageToggle<[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(GameObject.Constructors)] T>(string name, Transform parent, Vec2 position, IconKind on, IconKind off) where T : ImageToogleButton
    {
        var go = Node(name, parent, new Vec2(0.5f, 1f), position, new Vec2(112f, 112f));
        Img(go, Palette.LightTrack, 56f).raycastTarget = true;
        var look = Node("Icon", go.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(74f, 74f));
        // Shows the on picture to begin with; the toggle gets both pictures below so that it can
        // swap them in this image.
        var lookImage = Img(look, Palette.Ink, 0f, SpriteFactory.Icon(on));
        var toggle = go.AddComponent<T>();
        toggle.image = lookImage;
        toggle.turnOnSprite = SpriteFactory.Icon(on);
        toggle.turnOffSprite = SpriteFactory.Icon(off);
        return toggle;
    }

    /// <summary>A settings row: an icon, a caption and a sliding switch.</summary>
    static void SwitchRow(Transform window, string name, string caption, float y, IconKind icon, Func<GameObject, SimpleToogleButton> addToggle)
    {
        // The three parts are set out from the window's centre line: icon from -340 to -260,
        // caption from -230 to 110, switch from 150 to 350. A caption wider than 340 would run
        // towards the switch.
        var iconGo = Node(name + "Icon", window, new Vec2(0.5f, 1f), new Vec2(-300f, y), new Vec2(80f, 80f));
        Img(iconGo, Palette.Ink, 0f, SpriteFactory.Icon(icon));
        var label = Node(name + "Label", window, new Vec2(0.5f, 1f), new Vec2(-60f, y), new Vec2(340f, 80f));
        Label(label, caption, 56f, Palette.Ink, TextAnchor.MiddleLeft);

        var go = Node(name + "Switch", window, new Vec2(0.5f, 1f), new Vec2(250f, y), new Vec2(200f, 104f));
        Img(go, Color.white.WithAlpha(0f), 52f).raycastTarget = true;
        var track = Full("Track", go.transform);
        Img(track, Palette.LightTrack, 52f);
        var knob = Node("Knob", go.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(84f, 84f));
        Img(knob, Color.white, 42f);
        // The caller's function adds the toggle to the object that takes the clicks and returns it
        // through its base type, which is enough to wire the track and the knob for either kind.
        var toggle = addToggle(go);
        toggle.holder = track.AddComponent<UIPanel>();
        toggle.kob = knob.AddComponent<UIPanel>();
        // The track is 200 by 104 and the knob 84 across. At 48 from the centre its edge reaches
        // 48 + 42 = 90, which leaves the same gap of 10 at the end as above and below.
        toggle.kobToogleOffPosition = new Vec2(-48f, 0f);
        toggle.kobToogleOnPosition = new Vec2(48f, 0f);
        toggle.holderToogleOffColor = Palette.PanelShade;
    }
}
