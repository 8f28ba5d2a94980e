namespace Platform.Scenes;

/// <summary>Where a behaviour stands in its lifecycle; each stage is entered only from the one before it, or on enable and disable.</summary>
internal enum BehaviourStage
{
    /// <summary>Attached, its object never yet active: no callback has run.</summary>
    New,

    /// <summary><see cref="Behaviour.OnCreate"/> ran; not enabled (never, or disabled again before it started).</summary>
    Created,

    /// <summary><see cref="Behaviour.OnEnable"/> ran; its start waits for the next frame.</summary>
    Enabled,

    /// <summary><see cref="Behaviour.OnStart"/> ran and it is enabled: it gets its frames.</summary>
    Started,

    /// <summary>It started once and is disabled now; enabling it does not start it again.</summary>
    Stopped,

    /// <summary>Gone: <see cref="Behaviour.OnDestroy"/> ran if it was ever created.</summary>
    Destroyed,
}
