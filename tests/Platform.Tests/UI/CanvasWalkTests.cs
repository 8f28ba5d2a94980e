/*
 * Checks that canvases are still drawn, in hierarchy order, after the object tree changes between
 * frames. Each canvas carries a label showing its own name, so the text commands of the last frame
 * tell which canvases were reached and in what order.
 */
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Widgets;

namespace Platform.Tests.UI;

public sealed class CanvasWalkTests
{
    private readonly HeadlessHost host = new(800, 600);

    // The walk passes by subtrees that hold no canvas; one gained, lost or moved between frames must still be found.
    [Fact]
    public void Canvases_are_found_under_objects_that_gain_lose_or_move_them_between_frames()
    {
        var table = host.Scene.CreateObject("table");
        var empty = host.Scene.CreateObject("empty");
        var column = host.Scene.CreateObject("column", table);
        var card = Canvas("card", column);
        var doomed = Canvas("doomed", column);
        host.Step();
        Assert.Equal(["card", "doomed"], Drawn());

        card.SetParent(empty);
        doomed.Destroy();
        host.Step();
        Assert.Equal(["card"], Drawn());

        // Column now holds deep and then empty, so late is drawn before card although card is
        // older.
        Canvas("late", host.Scene.CreateObject("deep", column));
        empty.SetParent(column);
        host.Step();
        Assert.Equal(["late", "card"], Drawn());

        // The copy takes both late and card with it. Destroying the original empty then removes
        // only the original card, leaving late from column and late, card from its copy.
        host.Scene.Instantiate(column, table);
        empty.DestroyNow();
        host.Step();
        Assert.Equal(["late", "late", "card"], Drawn());
    }

    private SceneObject Canvas(string name, SceneObject parent)
    {
        var obj = host.Scene.CreateObject(name, parent);
        obj.AddBehaviour<Canvas>();
        var label = host.Scene.CreateObject(name + " label", obj).AddBehaviour<Label>();
        label.Text = name;
        return obj;
    }

    /// <summary>
    /// Keeps the commands in drawing order, which the tests compare as well as the names.
    /// </summary>
    private string[] Drawn() =>
        host.Backend.LastFrame.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!).ToArray();
}
