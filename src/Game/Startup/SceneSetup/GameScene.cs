using System.Numerics;
using Platform.Ads;
using Platform.Audio;
using Platform.Cards;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Input;
using Platform.Scenes;
using Tavrin.Ads;
using Tavrin.Board;
using Tavrin.Board.Cards;
using Tavrin.Board.Hints;
using Tavrin.Build;
using Tavrin.DailyChallenge;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Operations.GDPR;
using Tavrin.Settings;
using Tavrin.UI;
using Tavrin.UI.DailyChallenge;
using Tavrin.UI.EndGame;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using Tavrin.Utilities.BackButton;
using Vantrel.Core.Packages;
using BoardBehaviour = Tavrin.Board.Board;
using Color = Platform.Drawing.Color;
using ReserveCell = Tavrin.Board.Tavrin;

namespace Tavrin.SceneSetup;

/// <summary>
/// Builds the game's scene: the main camera with its placement and back key, the clock, the sounds,
/// the ads helper, the board with its holders, card template, daily challenge and hints, and the main
/// canvas over it. The start-up behaviour comes first; the board deals (or restores) as soon as it is built.
/// </summary>
public static class GameScene
{
    public static readonly Color TableGreen = Color.FromHex("#1E6B3A");
    public const string BoardLayer = "Board";

    public const int FoundationFirstRawIndex = 10;
    public const int TableauFirstRawIndex = 100;

    private static readonly Color SlotColor = new(1, 1, 1, 0.18f);
    private static readonly Color HintColor = new(1, 0.9f, 0.3f, 0.6f);
    private static readonly Color HintOutlineColor = new(1, 0.85f, 0.2f, 1);
    private static readonly Color ShadowColor = new(0, 0, 0, 0.35f);

    public static BoardBehaviour Build(Scene scene, FrameComposer drawing, GameSceneOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(drawing);
        options ??= new GameSceneOptions();
        // Whatever touches the provider first builds the scene's kit container for this run. Its options are
        // the one place the rest of the scene reads the build type from.
        PackageProvider.Configure(scene, new PackageOptions
        {
            BuildType = options.BuildConfiguration ?? BuildInfo.getConfiguration(),
            ServiceAddress = options.ServiceAddress,
        });
        // First of all: the logger and the texts are ready for everything built after it.
        var operationsPhase = StartupProfile.Phase("operations");
        var operations = scene.CreateObject("Operations");
        operations.Tag = GDPRManager.SceneTag;
        operations.AddBehaviour<Initializer>();
        // Before the board reads the statistics: an earlier version's figures are carried over once.
        operations.AddBehaviour<DataTransitionOperation>();
        operations.AddBehaviour<GDPRManager>();
        operations.AddBehaviour<EOSManager>();
        operations.AddBehaviour<ATTrackingHelper>();
        var forceUpdate = operations.AddBehaviour<ForceUpdateManager>();
        var terms = operations.AddBehaviour<TosPpCoordinator>();
        var ageGate = operations.AddBehaviour<AgeGateCoordinator>();
        operationsPhase.Dispose();
        var settings = options.Settings ?? SettingsManager.Instance;
        drawing.Background = TableGreen;
        drawing.Sprites.SortingLayers = [SpriteRenderer.DefaultLayer, BoardLayer, CardView.SortingLayerName];
        // Painted for this backend: textures of an earlier window do not outlive it.
        CardArt art;
        using (StartupProfile.Phase("card-art")) art = CardArt.Paint(drawing.Backend);

        BuildCamera(scene, options);
        var stopwatch = scene.CreateObject("Stopwatch");
        stopwatch.Tag = MostrelStopwatch.SceneTag;
        var clock = stopwatch.AddBehaviour<MostrelStopwatch>();
        var audio = scene.CreateObject("Audio");
        audio.Tag = MostrelAudioManager.SceneTag;
        var sounds = audio.AddBehaviour<MostrelAudioManager>();
        sounds.Settings = settings;
        sounds._cardAudioSource = Sound(audio, ShippedSounds.CardPick);
        sounds._dealAudioSource = Sound(audio, ShippedSounds.CardMove);
        sounds._winAudioSource = Sound(audio, ShippedSounds.Win);
        if (options.HouseAds) AdMediation.For(scene).HouseAds = true;
        var ads = operations.AddBehaviour<AdsHelper>();
        if (options.Reachability is { } reachability) ads.Reachability = reachability;
        BoardBehaviour board;
        using (StartupProfile.Phase("board")) board = BuildBoard(scene, settings, art.Classic, art.Small, options);
        MainCanvas mainCanvas;
        using (StartupProfile.Phase("main-screen")) mainCanvas = MainScreen.Build(scene, drawing.Backend, board.Owner);
        SettingsCanvas settingsScreen;
        using (StartupProfile.Phase("settings-screen")) settingsScreen = SettingsScreen.Build(scene, drawing.Backend, mainCanvas);
        using (StartupProfile.Phase("end-game-screen")) EndGameScreen.Build(scene, drawing.Backend, mainCanvas.GetBehaviour<CanvasActions>()!);
        using (StartupProfile.Phase("daily-screens")) DailyChallengeScreen.Build(scene, drawing.Backend, PackageProvider.OptionsFor(scene).BuildType, options.QuitApplication);
        StartupCanvas startup;
        using (StartupProfile.Phase("startup-screen")) startup = StartupScreen.Build(scene, drawing.Backend, settingsScreen.GetBehaviour<SettingsActions>()!);
        forceUpdate.AlertTemplate = terms.AlertTemplate = mainCanvas.AlertTemplate;
        // The player cannot touch the board behind a start-up popup or a full-screen ad: the game's time holds.
        clock.IsBoardBlocked = () => startup.BlocksBoard || ads.IsShowingInterstitial;
        // An alert opens above what asked for it: over the start-up's popups while one is up.
        settingsScreen.GetBehaviour<SettingsActions>()!.OpenStartupPopups = () => startup.BlocksBoard ? startup.Popups : null;
        forceUpdate.ParentRectTransform = terms.ParentRectTransform = ageGate.ParentRectTransform = startup.Popups;
        terms.MandatoryLegalPopupTemplate = settingsScreen.GetBehaviour<SettingsActions>()!.MandatoryTosPpPopupTemplate;
        ageGate.AgeGateSelectPopupTemplate = startup.AgeGateTemplate;
        return board;
    }

    /// <summary>A missing or broken clip costs its sound, never the game.</summary>
    private static AudioSource Sound(SceneObject audio, string clip)
    {
        var source = audio.Scene.CreateObject(clip, audio).AddBehaviour<AudioSource>();
        try
        {
            source.Clip = ShippedSounds.Load(clip);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Sound '{clip}' is off: {e.Message}");
        }

        return source;
    }

    private static void BuildCamera(Scene scene, GameSceneOptions options)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        obj.LocalPosition = new Vector3(0, 0, -10);
        obj.AddBehaviour<Camera>();
        obj.AddBehaviour<MostrelCamera>().IsTablet = DeviceMeasurements.IsTablet;
        var back = obj.AddBehaviour<BackButtonManager>();
        back.BackKeyWentDown = () => InputDispatcher.For(scene).BackKeyWentDown;
        if (options.QuitApplication is { } quit) back.QuitApplication = quit;
    }

    private static BoardBehaviour BuildBoard(Scene scene, SettingsManager settings, SpriteSet classic, SpriteSet small, GameSceneOptions options)
    {
        // The holders stand apart from the board object: they must be active while the board's creation
        // lays out the first game, and the board stays inactive until it is configured.
        var holders = scene.CreateObject("Holders");
        var obj = scene.CreateObject("Board");
        obj.Tag = BoardBehaviour.SceneTag;
        obj.SetActive(false);
        var board = obj.AddBehaviour<BoardBehaviour>();
        board.Settings = settings;
        board.Reports = new BoardReports();
        if (options.EngineFactory is { } engine) board.EngineFactory = engine;
        if (options.WinRandom is { } random) board.WinRandom = random;
        var slot = classic.Get(CardArt.OverlayName);
        for (var i = 0; i < 4; i++) board.tavrins.Add(Holder<ReserveCell>(scene, holders, "Reserve cell " + i, i, slot));
        for (var i = 0; i < 4; i++)
        {
            var foundation = Holder<Foundation>(scene, holders, "Foundation " + i, FoundationFirstRawIndex + i, slot);
            foundation.emptyPicture = foundation.Owner.Children[0];
            board.foundations.Add(foundation);
        }

        for (var i = 0; i < 8; i++)
        {
            var tableau = Holder<Tableau>(scene, holders, "Column " + i, TableauFirstRawIndex + i, slot);
            tableau.Settings = settings;
            board.tableaus.Add(tableau);
        }

        board.cardTemplate = CardTemplate(scene, settings, classic, small);
        AddBoardServices(scene, board, slot);
        var placement = obj.AddBehaviour<HolderPlacement>();
        placement.board = board;
        placement.Place(MostrelCamera.MainMostrelCamera?.GetOrientation() ?? MostrelOrientation.Landscape);
        obj.SetActive(true);
        return board;
    }

    /// <summary>The daily challenge and the hints live on the board's object, where they are looked up by its tag.</summary>
    private static void AddBoardServices(Scene scene, BoardBehaviour board, Sprite? cardShape)
    {
        board.Owner.AddBehaviour<DailyChallengeCoordinator>();
        var outline = Renderer(scene.CreateObject("Hint outline"), cardShape, HintOutlineColor, CardView.SortingLayerName, 0);
        BoardHints.AddTo(board, outline, YelmTrackEvents.UndoNothingToShow);
    }

    private static T Holder<T>(Scene scene, SceneObject parent, string name, int rawIndex, Sprite? slot)
        where T : CardHolderBase, new()
    {
        var obj = scene.CreateObject(name, parent);
        var picture = scene.CreateObject("Slot", obj);
        Renderer(picture, slot, SlotColor, BoardLayer, 0);
        var hint = scene.CreateObject("Hint light", obj);
        Renderer(hint, slot, HintColor, BoardLayer, 1);
        hint.SetActive(false);
        var holder = obj.AddBehaviour<T>();
        holder.rawIndex = rawIndex;
        holder.hintLight = hint;
        return holder;
    }

    private static SceneObject CardTemplate(Scene scene, SettingsManager settings, SpriteSet classic, SpriteSet small)
    {
        var template = scene.CreateTemplate("Card");
        var face = Renderer(scene.CreateObject("Face", template), null, Color.White, CardView.SortingLayerName, 0);
        var shadow = Renderer(scene.CreateObject("Shadow", template), classic.Get(CardArt.OverlayName), ShadowColor, CardView.SortingLayerName, 1);
        var view = template.AddBehaviour<CardView>();
        view._background = face;
        view._cardShadow = shadow;
        view._spriteAtlasClassic = classic;
        view._spriteAtlasSmall = small;
        view.Settings = settings;
        var area = template.AddBehaviour<BoxHitArea>();
        area.SortingRenderer = face;
        area.Enabled = false;
        var card = template.AddBehaviour<Card>();
        card.View = view;
        card.boxCollider2D = area;
        return template;
    }

    private static SpriteRenderer Renderer(SceneObject obj, Sprite? sprite, Color color, string layer, int order)
    {
        var renderer = obj.AddBehaviour<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.Size = Card.CardSize;
        renderer.SortingLayer = layer;
        renderer.SortingOrder = order;
        return renderer;
    }
}
