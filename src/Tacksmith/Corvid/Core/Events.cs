/*
 * Holds the game-wide events as static fields, so that code raising an event and code handling it
 * share just this class. The static constructor fills the fields through Reset, and each later
 * Reset swaps in new objects and rebuilds the array that MakeRoom walks. Callers subscribe with +=
 * and raise with Call, which runs the handlers synchronously on whichever object the field holds
 * at that moment. Subscriptions therefore have to follow the last Reset, and MakeRoom pays off
 * once the long-lived subscribers have joined.
 */
using Tacksmith;

namespace Corvid;

/// <summary>
/// The game's events, one static field each, in creation order. Each event carries its field's name.
/// <see cref="Reset"/> replaces every event by a fresh one without subscribers; start-up calls it so that
/// no handler of an earlier run survives into the next.
/// </summary>
public static class Events
{
    /// <summary>
    /// The null initialisers only satisfy the nullable checks: they run before the static
    /// constructor, which replaces them before other code can read a field. The fields can't be
    /// readonly, because Reset assigns them and because Events.X += handler writes back the object
    /// that the operator returns. That is the same object, so subscribing leaves the array behind
    /// MakeRoom in step.
    /// </summary>
    public static Event ApplicationPaused = null!;
    public static Event ApplicationResumed = null!;
    public static Event SceneLoaded = null!;
    /// <summary>
    /// InputManager raises the three pointer events from its Update, at most one per update. A
    /// press seen by three updates and gone at the fourth gives PointerDown, PointerStay,
    /// PointerStay, PointerUp. A press that begins and ends between two updates raises none of
    /// them.
    /// </summary>
    public static Event PointerDown = null!;
    public static Event PointerUp = null!;
    public static Event PointerStay = null!;
    public static Event SoundEnabled = null!;
    public static Event SoundDisabled = null!;
    public static Event CoinsCountChanged = null!;
    /// <summary>
    /// The type arguments fix both the handler's signature, here Action&lt;float&gt;, and the
    /// arguments of Call. Changing them means changing the matching line in Reset and every
    /// subscriber.
    /// </summary>
    public static Event<float> RequestCoinsUpdateToActual = null!;
    public static Event<Vec3> RequestCoinsPickUpAnimationFrom = null!;
    public static Event<Vec3, Vec3> RequestCoinsPickUpAnimationFromTo = null!;
    public static Event HammerHitEnabled = null!;
    public static Event<float, HammerHitInfo> HammerHit = null!;
    public static Event<float> HammerPower = null!;
    public static Event MoveToNextFastening = null!;
    public static Event StartAttachFurnitureParts = null!;
    public static Event FinishAttackFurnitureParts = null!;
    public static Event AllFasteningsHammered = null!;
    public static Event FurnitureFinishAnimation = null!;
    public static Event ResetAvailable = null!;
    public static Event RequestReset = null!;
    public static Event RequestSplash = null!;
    public static Event RequestForceReset = null!;
    /// <summary>
    /// The position of a field sets only when its object is created. Nothing in this class enforces
    /// the order in which these reset and generation events are raised; that rests with the code
    /// that calls them.
    /// </summary>
    public static Event BeforeDataReinitializationReset = null!;
    public static Event RequestLevelIncrease = null!;
    public static Event BeforeGenerationReset = null!;
    public static Event Generation = null!;
    public static Event AfterGenerationPreReset = null!;
    public static Event AfterGenerationReset = null!;
    public static Event AfterGenerationPostReset = null!;
    public static Event GameStarted = null!;
    public static Event GameSucceed = null!;
    public static Event GameLosed = null!;
    public static Event RequestGame = null!;
    public static Event RequestSuccessSound = null!;
    public static Event RequestClickSound = null!;
    public static Event RequestCoinCountChangedSound = null!;
    public static Event RequestSettingsPopUp = null!;
    public static Event SettingsPopUpShown = null!;
    public static Event SettingsPopUpHidden = null!;
    public static Event RequestRigidVibration = null!;
    public static Event RequestContiniousRigidVibration = null!;
    public static Event RequestSuccessVibro = null!;
    public static Event RequestDebugPanelShow = null!;
    public static Event RequestDebugPanelHide = null!;
    public static Event DebugPanelRequestPause = null!;
    public static Event DebugPanelRequestResume = null!;

    /// <summary>
    /// Static field initialisers run before this body, so the empty array given to the list of
    /// events is in place first and Reset then overwrites it. If the first use of the class is a
    /// call to Reset, the events are created twice and the second set stays.
    /// </summary>
    static Events() => Reset();

    /// <summary>Creates every event anew, in declaration order.</summary>
    public static void Reset()
    {
        // Using nameof keeps the logged name equal to the field name after a rename. Raising
        // HammerPower with 0.5 logs "HammerPower with parameter 0.5 invoked." A reference to an
        // event kept from before Reset still points to the old object, so handlers added through
        // it miss later raises made through the field. Removing an old handler from the new object
        // finds nothing and does nothing.
        ApplicationPaused = new Event(nameof(ApplicationPaused));
        ApplicationResumed = new Event(nameof(ApplicationResumed));
        SceneLoaded = new Event(nameof(SceneLoaded));
        PointerDown = new Event(nameof(PointerDown));
        PointerUp = new Event(nameof(PointerUp));
        PointerStay = new Event(nameof(PointerStay));
        SoundEnabled = new Event(nameof(SoundEnabled));
        SoundDisabled = new Event(nameof(SoundDisabled));
        CoinsCountChanged = new Event(nameof(CoinsCountChanged));
        RequestCoinsUpdateToActual = new Event<float>(nameof(RequestCoinsUpdateToActual));
        RequestCoinsPickUpAnimationFrom = new Event<Vec3>(nameof(RequestCoinsPickUpAnimationFrom));
        RequestCoinsPickUpAnimationFromTo = new Event<Vec3, Vec3>(nameof(RequestCoinsPickUpAnimationFromTo));
        HammerHitEnabled = new Event(nameof(HammerHitEnabled));
        HammerHit = new Event<float, HammerHitInfo>(nameof(HammerHit));
        HammerPower = new Event<float>(nameof(HammerPower));
        MoveToNextFastening = new Event(nameof(MoveToNextFastening));
        StartAttachFurnitureParts = new Event(nameof(StartAttachFurnitureParts));
        FinishAttackFurnitureParts = new Event(nameof(FinishAttackFurnitureParts));
        AllFasteningsHammered = new Event(nameof(AllFasteningsHammered));
        FurnitureFinishAnimation = new Event(nameof(FurnitureFinishAnimation));
        ResetAvailable = new Event(nameof(ResetAvailable));
        RequestReset = new Event(nameof(RequestReset));
        RequestSplash = new Event(nameof(RequestSplash));
        RequestForceReset = new Event(nameof(RequestForceReset));
        BeforeDataReinitializationReset = new Event(nameof(BeforeDataReinitializationReset));
        RequestLevelIncrease = new Event(nameof(RequestLevelIncrease));
        BeforeGenerationReset = new Event(nameof(BeforeGenerationReset));
        Generation = new Event(nameof(Generation));
        AfterGenerationPreReset = new Event(nameof(AfterGenerationPreReset));
        AfterGenerationReset = new Event(nameof(AfterGenerationReset));
        AfterGenerationPostReset = new Event(nameof(AfterGenerationPostReset));
        GameStarted = new Event(nameof(GameStarted));
        GameSucceed = new Event(nameof(GameSucceed));
        GameLosed = new Event(nameof(GameLosed));
        RequestGame = new Event(nameof(RequestGame));
        RequestSuccessSound = new Event(nameof(RequestSuccessSound));
        RequestClickSound = new Event(nameof(RequestClickSound));
        RequestCoinCountChangedSound = new Event(nameof(RequestCoinCountChangedSound));
        RequestSettingsPopUp = new Event(nameof(RequestSettingsPopUp));
        SettingsPopUpShown = new Event(nameof(SettingsPopUpShown));
        SettingsPopUpHidden = new Event(nameof(SettingsPopUpHidden));
        RequestRigidVibration = new Event(nameof(RequestRigidVibration));
        RequestContiniousRigidVibration = new Event(nameof(RequestContiniousRigidVibration));
        RequestSuccessVibro = new Event(nameof(RequestSuccessVibro));
        RequestDebugPanelShow = new Event(nameof(RequestDebugPanelShow));
        RequestDebugPanelHide = new Event(nameof(RequestDebugPanelHide));
        DebugPanelRequestPause = new Event(nameof(DebugPanelRequestPause));
        DebugPanelRequestResume = new Event(nameof(DebugPanelRequestResume));
        // Built last because it copies the references just assigned; built earlier, it would hold
        // nulls or the previous events. A new event has to be added here as well as above: left
        // out, it still works, but MakeRoom passes it by.
        all =
        [
            ApplicationPaused, ApplicationResumed, SceneLoaded, PointerDown, PointerUp, PointerStay, SoundEnabled,
            SoundDisabled, CoinsCountChanged, RequestCoinsUpdateToActual, RequestCoinsPickUpAnimationFrom,
            RequestCoinsPickUpAnimationFromTo, HammerHitEnabled, HammerHit, HammerPower, MoveToNextFastening,
            StartAttachFurnitureParts, FinishAttackFurnitureParts, AllFasteningsHammered, FurnitureFinishAnimation,
            ResetAvailable, RequestReset, RequestSplash, RequestForceReset, BeforeDataReinitializationReset,
            RequestLevelIncrease, BeforeGenerationReset, Generation, AfterGenerationPreReset, AfterGenerationReset,
            AfterGenerationPostReset, GameStarted, GameSucceed, GameLosed, RequestGame, RequestSuccessSound,
            RequestClickSound, RequestCoinCountChangedSound, RequestSettingsPopUp, SettingsPopUpShown, SettingsPopUpHidden,
            RequestRigidVibration, RequestContiniousRigidVibration, RequestSuccessVibro, RequestDebugPanelShow,
            RequestDebugPanelHide, DebugPanelRequestPause, DebugPanelRequestResume
        ];
    }

    /// <summary>
    /// Typed by the base class so that events with different parameter counts fit in one array.
    /// </summary>
    static IEvent[] all = [];

    /// <summary>
    /// Gives every event's subscriber list room for <paramref name="room"/> more handlers. Called when a level is
    /// generated, after the scene has subscribed: what subscribes when it comes into play (a screen's text on
    /// show, the hammer's state on entry) then joins a list that need not grow in a frame of play.
    /// </summary>
    public static void MakeRoom(int room)
    {
        // Room is counted from the current number of subscribers: with 3 subscribed and a room of
        // 4, capacity becomes at least 7. Repeating the call without new subscribers adds nothing.
        for (int i = 0; i < all.Length; i++) all[i].MakeRoom(room);
    }
}
