using Corvid.Core;
using Corvid.Scriptable;
using Corvid.Sound;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Tacksmith.Content;

/// <summary>
/// The game scene, built in code: the managers, the fastening point in front of the camera, the camera rig (the
/// shaker on its own object between the rig and the camera), the hammer with its shake holder and mallet, the fog
/// plane, the touch area over the play field, and the screens' canvas. Levels are spawned into it from templates.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    const float StrikeHeight = 0.12f;

    public static readonly Color SkyTop = new(0.53f, 0.76f, 0.95f, 1f);
    public static readonly Color SkyBottom = new(0.99f, 0.88f, 0.76f, 1f);

    /// <summary>Registers the scene with the scene manager; it builds with these assets.</summary>
    public static void Register(ContentAssets assets) => SceneManager.RegisterScene(Name, () => Build(assets));

    /// <summary>The pieces of the stage, for the game's tools and tests.</summary>
    public sealed record Stage(InputManager input, FasteningPoint fasteningPoint, MainCamera camera, CameraShaker shaker,
        Hammer hammer, FogPlane fog, PlayFieldInput playField);

    public static void Build(ContentAssets assets)
    {
        BuildManagers();
        BuildStage(assets);
        JuiceBuilder.Build();
        BuildScreens();
        // After the screens: it takes up the panel's hideable elements that exist when it is created.
        new GameObject("DevPanelManager").AddComponent<Corvid.DevPanel.DevPanelManager>();
    }

    /// <summary>The game's managers; they subscribe at creation, before any screen or level raises anything.</summary>
    static void BuildManagers()
    {
        var managers = Inactive("Managers");
        managers.AddComponent<GameManager>();
        managers.AddComponent<LevelsManager>();
        managers.AddComponent<GenerationManager>();
        managers.AddComponent<SturdyManager>();
        managers.AddComponent<ProgressManager>();
        managers.AddComponent<CoinsManager>();
        managers.AddComponent<ShopManager>();
        managers.AddComponent<VibrationManager>();
        managers.AddComponent<Corvid.Analytics.SkylarkAnalyticsManager>();

        var sound = Inactive("SoundManager");
        var soundManager = sound.AddComponent<SoundManager>();
        soundManager.click = Sound<SimpleAudioSource>(sound.transform, "Click", SoundSynthesis.Click(), 0.8f);
        soundManager.success = Sound<SimpleAudioSource>(sound.transform, "Success", SoundSynthesis.SuccessJingle(), 0.8f);
        var coins = Sound<DelayAudioSource>(sound.transform, "CoinTick", SoundSynthesis.CoinTick(), 0.6f);
        coins.delay = 0.06f; // the counter ticks every frame; one tick sound at most this often
        soundManager.coinsCountChanged = coins;
        soundManager.strike = Sound<StrikeAudioSource>(sound.transform, "Strike", SoundSynthesis.Strike(), 0.75f);
        soundManager.bend = Sound<SimpleAudioSource>(sound.transform, "Bend", SoundSynthesis.Bend(), 0.6f);
        soundManager.perfect = Sound<SimpleAudioSource>(sound.transform, "PerfectRing", SoundSynthesis.PerfectRing(), 0.5f);
        var ambient = GameObject.Create("Ambient", sound.transform);
        var ambientSource = ambient.AddComponent<AudioSource>();
        ambientSource.clip = SoundSynthesis.ToClip("Ambient", SoundSynthesis.AmbientLoop(), SoundSynthesis.AmbientSampleRate);
        ambientSource.loop = true;
        ambientSource.playOnAwake = false;
        // About −20 dBFS at its peak: heard under the game, well below every effect.
        ambientSource.volume = 0.85f;
        ambient.AddComponent<AmbientAudioSource>();

        managers.SetActive(true);
        sound.SetActive(true);
    }

    static T Sound<[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(GameObject.Constructors)] T>(Transform parent, string name, float[] samples, float volume) where T : IAudioSource
    {
        var go = GameObject.Create(name, parent);
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundSynthesis.ToClip(name, samples);
        source.playOnAwake = false;
        source.volume = volume;
        return go.AddComponent<T>();
    }

    /// <summary>Everything of the scene but the managers and the screens: the play itself.</summary>
    public static Stage BuildStage(ContentAssets assets)
    {
        var settings = ScriptableManager.GetScriptable<GameSettings>();

        var inputObject = Inactive("InputManager");
        var input = inputObject.AddComponent<InputManager>();

        // Where the current nail is hammered: the world origin, unturned; the level files are laid out around it.
        var point = Inactive("FasteningPoint");
        var fasteningPoint = point.AddComponent<FasteningPoint>();

        var rig = Inactive("MainCamera");
        var shakerObject = GameObject.Create("CameraShaker", rig.transform);
        var shaker = shakerObject.AddComponent<CameraShaker>();
        var cameraObject = GameObject.Create("Camera", shakerObject.transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = SkyTop;
        camera.backgroundColorBottom = SkyBottom;
        var mainCamera = rig.AddComponent<MainCamera>();

        var hammerSettings = settings.hammerSettings;
        var hammerObject = Inactive("Hammer");
        var holder = GameObject.Create("ShakeHolder", hammerObject.transform);
        var hammer = hammerObject.AddComponent<Hammer>();
        hammer.shakeHolder = holder.AddComponent<Prop>();
        var range = hammerSettings.hammerRotation;
        float strikeAngle = range.X + (range.Y - range.X) * hammerSettings.perfectHammerPower;
        // A perfect hit drives the nail home, so the mallet comes to rest on the head sunk to the surface.
        HammerModel.Build(holder.transform, hammerSettings.gamePosition, strikeAngle,
            new Vec3(0f, StrikeHeight, 0f), assets);
        hammerObject.transform.localPosition = hammerSettings.startPosition;

        TargetClearance.Build(assets.steelInactive);
        BuildShopLook(assets, settings, hammerObject.transform, holder.transform, strikeAngle, camera);

        var fogObject = Inactive("FogPlane");
        fogObject.AddComponent<MeshFilter>().sharedMesh = FogMesh();
        fogObject.AddComponent<MeshRenderer>().sharedMaterial = assets.fog;
        var fog = fogObject.AddComponent<FogPlane>();
        fogObject.transform.position = new Vec3(0f, FogTop - (FogRampHeight + FogDrop) * 0.5f, settings.fogSettings.defaultPositionZ);

        var inputCanvas = InactiveUI("InputCanvas");
        var canvas = inputCanvas.AddComponent<Canvas>();
        // Below every screen, so that a press on a button never reaches the play field.
        canvas.sortOrder = -100;
        var field = GameObject.CreateUI("PlayField", inputCanvas.transform);
        ((RectTransform)field.transform).Stretch();
        field.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var playField = field.AddComponent<PlayFieldInput>();

        // The play field publishes the pointer before the input manager reads it, so a press counts in its own frame.
        inputCanvas.SetActive(true);
        inputObject.SetActive(true);
        point.SetActive(true);
        rig.SetActive(true);
        hammerObject.SetActive(true);
        fogObject.SetActive(true);
        return new Stage(input, fasteningPoint, mainCamera, shaker, hammer, fog, playField);
    }

    /// <summary>
    /// The screens' canvas (splash, start, HUD, results, settings, developer panel below one canvas manager). The
    /// splash asks for the first reset when the scene has loaded.
    /// </summary>
    static void BuildScreens() => GameCanvasBuilder.Build();

    /// <summary>What puts on the shop's equipment; the workshops are built only where the shop is.</summary>
    static void BuildShopLook(ContentAssets assets, GameSettings settings, Transform hammer, Transform hammerHolder, float strikeAngle, Camera camera)
    {
        var go = Inactive("Workshop");
        var backdrop = go.AddComponent<WorkshopBackdrop>();
        var look = go.AddComponent<ShopLook>();
        if (settings.shopSettings != null)
        {
            backdrop.rooms = Workshops.Build(go.transform, assets);
            var nail = GameObject.Create("ShowcaseNail", null);
            nail.transform.localScale = new Vec3(1.6f, 1.6f, 1.6f);
            nail.AddComponent<MeshFilter>().sharedMesh = FasteningTemplate.NailMesh();
            nail.AddComponent<MeshRenderer>().sharedMaterial = assets.steelActive;
            nail.SetActive(false);
            look.showcaseNail = nail;
        }
        look.hammer = hammer;
        look.hammerHolder = hammerHolder;
        look.hammerPosition = settings.hammerSettings.gamePosition;
        look.strikeAngle = strikeAngle;
        look.strikePoint = new Vec3(0f, StrikeHeight, 0f);
        look.assets = assets;
        look.camera = camera;
        look.backdrop = backdrop;
        go.SetActive(true);
    }

    static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    static GameObject InactiveUI(string name)
    {
        var go = GameObject.CreateUI(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The fog's ramp spans a band <see cref="FogRampHeight"/> tall whose top lies at <see cref="FogTop"/>; the plane
    /// reaches <see cref="FogDrop"/> below it and far to the sides, holding the ramp's bottom colour (the texture is
    /// clamped), so that its edge never comes into view: seen from above, a nearer edge crossed the floor as a hard line.
    /// </summary>
    public const float FogRampHeight = 30f, FogTop = 17f, FogDrop = 400f, FogWidth = 800f;

    /// <summary>The fog's plane, standing, facing −z (towards the camera); its colour and fade are the material's.</summary>
    static Mesh FogMesh() => MeshBuilder.Quad(new Vec2(FogWidth, FogRampHeight + FogDrop));
}
