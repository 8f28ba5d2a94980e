using Platform.Scenes;

namespace Quorvel.Core.EngineUtil;

public static class SceneObjectUtil
{
    /// <summary>Calls <paramref name="action"/> on the object, then on its whole subtree, depth first in child order.</summary>
    public static void RecurseSceneObjects(SceneObject sceneObject, Action<SceneObject> action)
    {
        action(sceneObject);
        foreach (var child in sceneObject.Children.ToArray())
        {
            RecurseSceneObjects(child, action);
        }
    }

    /// <summary>Appends every <typeparamref name="T"/> of the object and of its subtree, depth first in child order.</summary>
    public static void CollectComponents<T>(SceneObject sceneObject, List<T> result)
        where T : class
    {
        result.AddRange(sceneObject.GetBehaviours<T>());
        foreach (var child in sceneObject.Children)
        {
            CollectComponents(child, result);
        }
    }
}
