using Platform.CrashReporting;
using Platform.Net;
using Platform.Push;
using Platform.Scenes;

namespace Platform.Tests.Services;

/// <summary>The push and crash-reporting stand-ins, and the reachability flag tests can fix.</summary>
[Collection(nameof(ProcessWideCollection))]
public sealed class VendorStandInTests
{
    /// <summary>
    /// Current follows the scene made current: the first scene gets the services set for it, the
    /// second has none of its own and gets the process-wide ones.
    /// </summary>
    [Fact]
    public void A_scene_given_its_own_services_reaches_them_and_every_other_scene_the_process_wide_ones()
    {
        var scene = new Scene();
        var other = new Scene();
        var push = new RecordingPushNotifications();
        var crash = new RecordingCrashReporting();
        PushNotifications.SetSceneService(scene, push);
        CrashReports.SetSceneService(scene, crash);
        try
        {
            Scene.MakeCurrent(scene);
            Assert.Same(push, PushNotifications.Current);
            Assert.Same(crash, CrashReports.Current);
            Scene.MakeCurrent(other);
            Assert.Same(PushNotifications.Service, PushNotifications.Current);
            Assert.Same(CrashReports.Service, CrashReports.Current);
        }
        finally
        {
            // The current scene is static, so it is cleared even after a failed assertion, or
            // later tests would run inside this scene.
            Scene.MakeCurrent(null);
        }
    }

    [Fact]
    public void The_push_stand_in_keeps_its_calls_and_shows_what_the_handler_lets_through()
    {
        var push = new RecordingPushNotifications();
        var states = new List<PushSubscriptionState>();
        push.SubscriptionChanged += states.Add;
        // The handler's answer decides: false suppresses the notification, true shows it, and
        // Deliver returns that same answer.
        push.ForegroundWillDisplay = n => n.NotificationId != "quiet";

        push.Initialize("app-1");
        push.SendTag("yelmid", "42");
        push.DeleteTag("yelmid");
        push.SetExternalUserId("42");
        push.RaiseSubscriptionChanged(new PushSubscriptionState(true, "sub"));
        var shown = (push.Deliver(new PushNotification("quiet", null, null)), push.Deliver(new PushNotification("loud", "t", "b")));

        Assert.Equal((false, true), shown);
        Assert.Equal([new PushSubscriptionState(true, "sub")], states);
        Assert.Equal(["initialize app-1", "tag yelmid = 42", "delete tag yelmid", "external user id 42", "suppressed quiet", "shown loud"], push.Calls);
        // Six calls are already kept, so this makes Capacity + 6 in total; the count must still
        // stop at Capacity.
        for (var i = 0; i < RecordingPushNotifications.Capacity; i++) push.ClearAllNotifications();
        Assert.Equal(RecordingPushNotifications.Capacity, push.Calls.Count);
    }

    /// <summary>
    /// Holds the check open behind a gate, so the continuation is in place before the answer comes.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableUpdating, false)]
    public async Task The_crash_check_answers_from_a_pool_thread_and_hands_out_the_app_only_when_available(DependencyStatus status, bool app)
    {
        var crash = new RecordingCrashReporting { Status = status };
        var gate = new TaskCompletionSource();
        crash.CheckGate = gate.Task;

        var check = crash.CheckAndFixDependenciesAsync();
        Assert.False(check.IsCompleted);
        // Taken before the first await, as the test may go on with another thread after it.
        var caller = Environment.CurrentManagedThreadId;
        var answeredOn = 0;
        // Running synchronously puts the continuation on the thread that completes the check, so
        // the recorded id is the answering thread's. Had the check finished inside SetResult on
        // this thread, the two ids would be equal.
        var observed = check.ContinueWith(_ => answeredOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        gate.SetResult();

        Assert.Equal(status, await check);
        await observed;
        Assert.NotEqual(caller, answeredOn);
        Assert.Equal(app, crash.DefaultApp is not null);
    }

    [Fact]
    public void The_crash_log_keeps_its_latest_lines_and_the_user_ids_in_order()
    {
        var crash = new RecordingCrashReporting();
        for (var i = 0; i < RecordingCrashReporting.LogCapacity + 3; i++) crash.Log("line " + i);
        crash.SetAnalyticsUserId("7");
        crash.SetCrashReportingUserId("7");

        Assert.Equal(RecordingCrashReporting.LogCapacity, crash.LogLines.Count);
        Assert.Equal("line 3", crash.LogLines[0]);
        Assert.Equal(["analytics 7", "crash 7"], crash.UserIds);
    }

    /// <summary>
    /// Sets the flag twice to show that the latest value is the one answered.
    /// </summary>
    [Fact]
    public void A_fixed_reachability_flag_is_answered_until_it_is_taken_away()
    {
        try
        {
            Reachability.Override = NetworkReachability.ReachableViaCarrierDataNetwork;
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Reachability.Internet());
            Reachability.Override = NetworkReachability.NotReachable;
            Assert.Equal(NetworkReachability.NotReachable, Reachability.Internet());
        }
        finally
        {
            // The override is static and would otherwise answer for later tests too.
            Reachability.Override = null;
        }

        Assert.Null(Reachability.Override);
    }
}
