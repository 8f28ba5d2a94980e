using Platform.Scenes;

namespace Tavrin.Utilities.BackButton;

/// <summary>
/// On the main camera's object: the back key (Escape) goes to the handler registered last; with none
/// registered it quits the application. Handlers unregister themselves when their screen closes.
/// </summary>
public sealed class BackButtonManager : Behaviour, IFrameDemand
{
    private readonly LinkedList<IBackButtonHandler> _handlers = new();

    /// <summary>Whether the back key went down in this frame; the scene wires it to its input.</summary>
    public Func<bool> BackKeyWentDown { get; set; } = static () => false;

    /// <summary>What quitting the application means for the host running the scene.</summary>
    public Action QuitApplication { get; set; } = static () => { };

    public void Register(IBackButtonHandler handler) => _handlers.AddLast(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void Unregister(IBackButtonHandler handler) => _handlers.Remove(handler);

    public IEnumerable<IBackButtonHandler> GetHandlers() => _handlers;

    // The back key comes as input, with a frame of its own.
    public double SecondsUntilFrame(FrameClock clock) => BackKeyWentDown() ? 0 : double.PositiveInfinity;

    protected override void OnFrame()
    {
        if (!BackKeyWentDown()) return;
        if (_handlers.Last is { } last) last.Value.HandleBackButton();
        else QuitApplication();
    }
}
