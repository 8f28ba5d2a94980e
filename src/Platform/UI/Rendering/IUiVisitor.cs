/*
 * Receives UiTree.Walk's paired calls, Enter before an object's children and Leave after.
 */
using Platform.Scenes;

namespace Platform.UI.Rendering;

internal interface IUiVisitor
{
    void Enter(SceneObject obj, float alpha, RectMask? mask);

    void Leave(SceneObject obj, RectMask? mask);
}
