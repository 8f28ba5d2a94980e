/*
 * Covers templates, objects that stay dormant until Instantiate copies them into the live scene.
 * The tests build a template with behaviours, clone it, then check which callbacks ran and where
 * the copied references point. Callback order is read from the static CallLog through Recorder,
 * while Linked and HiddenLinked carry the kinds of fields that cloning has to repoint.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class TemplateTests
{
    /// <summary>
    /// The log is static and outlives a test instance, so it is emptied before each test.
    /// </summary>
    public TemplateTests() => CallLog.Reset();

    [Fact]
    public void A_clone_runs_creation_and_enable_before_instantiate_returns_and_start_next_frame()
    {
        var host = new HeadlessHost();
        var template = host.Scene.CreateTemplate("card");
        template.AddBehaviour<Recorder>();
        // Never cloned, so any line naming it would show that a template itself received
        // callbacks.
        host.Scene.CreateTemplate("unused").AddBehaviour<Recorder>();
        var table = host.Scene.CreateObject("table");
        host.Step();
        // A whole frame has passed, yet neither template's recorder was called.
        Assert.Empty(CallLog.Entries);

        var clone = host.Scene.Instantiate(template, table);

        // Creation and enabling happen inside Instantiate; the start callback waits for the next
        // frame, just ahead of the first frame callback.
        Assert.Equal(["card:Create", "card:Enable"], CallLog.Entries);
        Assert.Same(table, clone.Parent);
        Assert.False(clone.IsTemplate);
        host.Step();
        Assert.Equal(["card:Create", "card:Enable", "card:Start", "card:Frame"], CallLog.Entries);
    }

    [Fact]
    public void References_inside_the_template_point_into_each_clone_and_lists_are_not_shared()
    {
        var host = new HeadlessHost();
        var outside = host.Scene.CreateObject("outside");
        var template = host.Scene.CreateTemplate("card");
        template.Tag = "Card";
        template.LocalPosition = new Vector3(1, 2, 0);
        var face = host.Scene.CreateObject("face", template);
        face.AddBehaviour<Recorder>();
        var view = template.AddBehaviour<Linked>();
        view.Face = face;
        // Points to a behaviour on a child, so cloning must map behaviours as well as objects.
        view.FaceRecorder = face.GetBehaviour<Recorder>();
        // Lies outside the template's tree, so the clones have no copy of it and must keep this
        // very object.
        view.Outside = outside;
        view.Parts = [face];
        view.Values = [7];

        var first = host.Scene.Instantiate(template);
        var second = host.Scene.Instantiate(template);
        var a = first.GetBehaviour<Linked>()!;
        var b = second.GetBehaviour<Linked>()!;

        Assert.Same(first.Children[0], a.Face);
        Assert.Same(second.Children[0], b.Face);
        // Compared with the recorder on the clone's own face, so a reference left on the template
        // would fail here.
        Assert.Same(a.Face!.GetBehaviour<Recorder>(), a.FaceRecorder);
        Assert.Same(outside, a.Outside);
        Assert.Same(a.Face, a.Parts![0]);
        // A shared list would let a change made through one clone show up in the other.
        Assert.NotSame(a.Parts, b.Parts);
        Assert.Equal("Card", first.Tag);
        Assert.Equal(new Vector3(1, 2, 0), first.LocalPosition);
        Assert.Equal(["face:Create", "face:Enable", "face:Create", "face:Enable"], CallLog.Entries); // the template's own never ran
    }

    [Fact]
    public void Non_public_and_inherited_references_point_into_the_clone_as_public_ones_do()
    {
        // Builders fill internal fields across assemblies; cloning must repoint them as public ones.
        var host = new HeadlessHost();
        var template = host.Scene.CreateTemplate("panel");
        var title = host.Scene.CreateObject("title", template);
        var view = template.AddBehaviour<HiddenLinked>();
        view.Title = title;
        view.Rows = [title];
        // Fills a private field of the base class. Reflection on the derived type does not list
        // such fields, so a copy that looked only there would miss it.
        view.SetBase(title);

        var clone = host.Scene.Instantiate(template).GetBehaviour<HiddenLinked>()!;

        Assert.Same(clone.Owner.Children[0], clone.Title);
        Assert.Same(clone.Title, clone.Rows![0]);
        Assert.Same(clone.Title, clone.BaseTitle);
    }

    [Fact]
    public void A_clone_of_an_inactive_object_stays_inactive_and_is_not_created()
    {
        var host = new HeadlessHost();
        var popup = host.Scene.CreateObject("popup");
        popup.AddBehaviour<Recorder>();
        popup.SetActive(false);
        // Drops whatever the source object logged while it was set up, so the lines below can come
        // only from the copy.
        CallLog.Reset();

        var copy = host.Scene.Instantiate(popup);

        Assert.False(copy.ActiveSelf);
        Assert.Empty(CallLog.Entries);
        // Creation was put off, not skipped: the first activation runs it, followed by enabling.
        copy.SetActive(true);
        Assert.Equal(["popup:Create", "popup:Enable"], CallLog.Entries);
    }

    [Fact]
    public void Templates_filed_by_resource_path_load_by_that_path_only()
    {
        var host = new HeadlessHost();
        var trophy = host.Scene.CreateTemplate("trophy");
        host.Scene.AddTemplate("UI/TrophyPrefabs/Gold/1", trophy);

        Assert.Same(trophy, host.Scene.LoadTemplate("UI/TrophyPrefabs/Gold/1"));
        Assert.Null(host.Scene.LoadTemplate("UI/TrophyPrefabs/Gold/2"));
        // An ordinary scene object is refused with an exception when filed as a template.
        Assert.Throws<ArgumentException>(() => host.Scene.AddTemplate("live", host.Scene.CreateObject("live")));
    }

    /// <summary>
    /// One field for each case: a child object, a behaviour on it, an object outside the tree, and
    /// lists.
    /// </summary>
    private sealed class Linked : Behaviour
    {
        public SceneObject? Face;
        public Recorder? FaceRecorder;
        public SceneObject? Outside;
        public List<SceneObject>? Parts;
        public List<int>? Values;
    }

    private class HiddenBase : Behaviour
    {
        /// <summary>
        /// Kept private on purpose of the test: only the accessor and setter below reach it from
        /// the derived class's users.
        /// </summary>
        private SceneObject? baseTitle;

        internal SceneObject? BaseTitle => baseTitle;

        internal void SetBase(SceneObject title) => baseTitle = title;
    }

    private sealed class HiddenLinked : HiddenBase
    {
        internal SceneObject? Title;
        internal List<SceneObject>? Rows;
    }
}
