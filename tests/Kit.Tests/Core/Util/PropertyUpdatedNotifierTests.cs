/*
 * Checks that the notifier compares old and new values, stores a changed one in the caller's field
 * and then tells its subscribers. The type argument is the kind of the property identifier, not
 * that of the value.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class PropertyUpdatedNotifierTests
{
    [Fact]
    public void Only_real_changes_are_stored_and_announced()
    {
        var notifier = new PropertyUpdatedNotifier<string>();
        var seen = new List<(object? Sender, string Property)>();
        notifier.PropertyUpdated += (sender, e) => seen.Add((sender, e.Property));
        // The "!" tells the second subscriber's entry apart from the first.
        notifier.PropertyUpdated += (sender, e) => seen.Add((sender, e.Property + "!"));
        var field = "old";

        Assert.False(notifier.TryNotifyPropertyUpdated(ref field, "old", "Name"));
        Assert.Empty(seen);

        Assert.True(notifier.TryNotifyPropertyUpdated(ref field, "new", "Name"));
        Assert.Equal("new", field);
        Assert.Equal([(notifier, "Name"), (notifier, "Name!")], seen);
    }

    [Fact]
    public void Notify_without_handlers_does_nothing()
    {
        var notifier = new PropertyUpdatedNotifier<int>();
        int? field = null;
        notifier.NotifyPropertyUpdated(1);
        // Going from null to 3 is a change, so this returns true even with nobody subscribed; the
        // trailing 1 identifies the property.
        Assert.True(notifier.TryNotifyPropertyUpdated(ref field, 3, 1));
        Assert.Equal(3, field);
    }
}
