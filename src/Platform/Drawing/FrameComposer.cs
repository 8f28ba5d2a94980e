using System.Runtime.CompilerServices;
using Platform.Diagnostics;
using Platform.Scenes;
using DrawingSize = System.Drawing.Size;

namespace Platform.Drawing;

/// <summary>
/// Builds each frame's draw list (sprites, then the other sources) and hands it to the backend only when
/// it differs from the last one shown, so an unchanging table costs no drawing at all. A small change
/// (the clock's label) is drawn only where it lies, by backends that can (<see cref="IChangedAreaPresenter"/>).
/// </summary>
public sealed class FrameComposer
{
    private static readonly ConditionalWeakTable<Scene, FrameComposer> ByScene = new();
    private readonly IDrawingBackend backend;
    private readonly Scene scene;
    private readonly Func<string, float, System.Numerics.Vector2> measureText;
    private readonly List<IDrawSource> sources = [];
    private DrawList current = new();
    private DrawList shown = new();
    private readonly List<System.Drawing.Rectangle> changedAreas = [];
    private Color shownBackground;
    private bool anyShown;

    public FrameComposer(Scene scene, IDrawingBackend backend)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        this.scene = scene;
        measureText = backend.MeasureText;
        Sprites = new SpriteDrawer(scene);
        ByScene.AddOrUpdate(scene, this);
    }

    /// <summary>The composer that draws the scene, for code that has only the scene (UI, pointer input); null when none does.</summary>
    public static FrameComposer? Of(Scene scene) => ByScene.TryGetValue(scene, out var composer) ? composer : null;

    public SpriteDrawer Sprites { get; }

    public IDrawingBackend Backend => backend;

    /// <summary>Frames presented by drawing only the area that changed.</summary>
    public long PartialPresents { get; private set; }

    /// <summary>Of those, the frames whose changes lay apart and were drawn as separate areas.</summary>
    public long SeparateAreaPresents { get; private set; }

    /// <summary>The colour behind everything.</summary>
    public Color Background { get; set; } = Color.Black;

    /// <summary>Adds a source drawn after the sprites and the sources added before it.</summary>
    public void AddSource(IDrawSource source) => sources.Add(source ?? throw new ArgumentNullException(nameof(source)));

    public bool RemoveSource(IDrawSource source) => sources.Remove(source);

    /// <summary>Builds the frame and presents it when it changed (or when forced); returns whether it was presented.</summary>
    public bool Compose(bool force = false)
    {
        current.Clear();
        using (StartupProfile.Phase("sprites")) Sprites.Draw(current);
        using (StartupProfile.Phase("sources"))
            foreach (var source in sources) source.Draw(current);
        if (!force && anyShown && shownBackground == Background && current.ContentEquals(shown)) return false;
        if (!force && anyShown && shownBackground == Background && backend is IChangedAreaPresenter partial
            && ChangedArea.TryFind(shown, current, measureText, new DrawingSize(scene.Screen.Width, scene.Screen.Height), changedAreas)
            && partial.PresentChanged(current, Background, changedAreas))
        {
            PartialPresents++;
            if (changedAreas.Count > 1) SeparateAreaPresents++;
        }
        else
        {
            backend.Present(current, Background);
        }

        (current, shown) = (shown, current);
        shownBackground = Background;
        anyShown = true;
        return true;
    }
}
