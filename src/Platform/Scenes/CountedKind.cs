namespace Platform.Scenes;

/// <summary>
/// Kinds of behaviour that objects count on themselves and below them (live or not), so a walk that looks for
/// one kind every frame passes by the subtrees without any.
/// </summary>
internal enum CountedKind
{
    None = -1,
    Sprite,
    UiRoot,
    LayoutGroup,
}
