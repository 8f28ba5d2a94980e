using Platform.Scenes;

namespace Tavrin.Utilities.BackButton;

/// <summary>Beside a screen component: registers that screen's back-key handler with the manager on the main camera.</summary>
public sealed class BackButtonHandler : Behaviour
{
    private BackButtonManager? _manager;
    private IBackButtonHandler? _handler;

    /// <summary>Set in the scene: register whenever this component is enabled.</summary>
    internal bool autoRegistration;

    protected override void OnCreate() => _handler = GetBehaviour<IBackButtonHandler>();

    protected override void OnEnable()
    {
        if (autoRegistration && _handler is not null) Register(_handler);
    }

    protected override void OnDisable()
    {
        if (_handler is not null) Unregister(_handler);
    }

    public void Register(IBackButtonHandler handler)
    {
        _manager ??= MostrelCamera.MainCamera?.GetBehaviour<BackButtonManager>();
        _manager?.Register(handler);
    }

    public void Unregister(IBackButtonHandler handler) => _manager?.Unregister(handler);
}
