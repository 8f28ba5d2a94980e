/*
 * Tags a raw input so that RaylibInputFeed picks the matching dispatcher call.
 */
namespace Platform.Input;

internal enum PointerInputKind
{
    Down,
    Move,
    Up,
    BackKey,
}
