namespace Quorvel.Core.JsonUtil;

/// <summary>The kind of an open group on the writer's stack.</summary>
public enum GroupType
{
    Array = 0,
    Object = 1,
}
