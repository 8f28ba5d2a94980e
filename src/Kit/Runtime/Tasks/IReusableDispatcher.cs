namespace Quorvel.Core.Tasks;

/// <summary>
/// A dispatcher that delays given none may share while it still runs its work, instead of making a new
/// one per delay (the engine's leaves a hidden scene object behind each time).
/// </summary>
internal interface IReusableDispatcher
{
    bool CanBeReused { get; }
}
