using Game.Tests.Play;
using Game.Tests.Startup.Support;
using Platform.CrashReporting;
using Platform.Push;
using Tavrin;
using Tavrin.Operations;
using Tavrin.Utilities;
using Vantrel.Core.Packages;
using static Game.Tests.Startup.Support.ScriptedFlow;
using IdentityService = Vantrel.Core.Packages.Services.IdentityService;

namespace Game.Tests.Startup;

/// <summary>What the start-up behaviour sets up on the first frame: push notifications and crash reporting, each with the player id once there is one.</summary>
public sealed class StartServicesTests : BusScope
{
    /// <summary>
    /// Larger than an int can hold (2147483647), so an id narrowed on its way would not match the
    /// expected texts.
    /// </summary>
    private const long PlayerId = 20000000001;

    private readonly TestPackages packages = new();
    private readonly RecordingPushNotifications push = new();
    private readonly RecordingCrashReporting crash = new();
    private readonly TaskCompletionSource dependenciesChecked = new();

    public StartServicesTests()
    {
        PackageProvider.Use(Scene, packages.Provider());
        PushNotifications.SetSceneService(Scene, push);
        CrashReports.SetSceneService(Scene, crash);
        crash.CheckGate = dependenciesChecked.Task;
    }

    [Fact]
    public void The_first_frame_starts_push_with_its_app_id_shows_every_notification_but_the_silent_one_and_tags_only_a_known_player()
    {
        _ = new BoardRig();

        Assert.Equal(["initialize " + AppSettings.PushAppId, "clear notifications", "request permission"], push.Calls);
        Assert.False(push.Deliver(new PushNotification("silent_notif", null, null)));
        Assert.True(push.Deliver(new PushNotification("daily-reminder", "Today's deal", "is waiting")));

        push.RaiseSubscriptionChanged(new PushSubscriptionState(true, "sub-1"));
        // Three calls from the first frame and two added since make five; Skip(5) below relies on
        // this to leave only what the second change adds.
        Assert.Equal(5, push.Calls.Count);

        packages.Accounts.Save(LoginWrapperTests.Account(PlayerId));
        push.RaiseSubscriptionChanged(new PushSubscriptionState(true, "sub-1"));
        Assert.Equal(["delete tag yelmid", "tag yelmid = 20000000001", "external user id 20000000001"], push.Calls.Skip(5));
    }

    [Fact]
    public void The_crash_check_finishes_on_a_pool_thread_and_its_work_waits_for_the_next_frame()
    {
        packages.Accounts.Save(LoginWrapperTests.Account(PlayerId));
        var rig = new BoardRig();
        Assert.Equal(1, crash.ChecksStarted);

        dependenciesChecked.SetResult();
        // No frame is stepped here, so the default app can be set only by work off the frames.
        SpinWait.SpinUntil(() => crash.DefaultApp is not null, TimeSpan.FromSeconds(10));
        // Gives user ids set too early, without a frame, time to show up before the list is
        // checked.
        Thread.Sleep(50);
        Assert.Empty(crash.UserIds);

        rig.Host.Step();
        Assert.Equal(["analytics 20000000001", "crash 20000000001"], crash.UserIds);
    }

    [Fact]
    public void While_the_player_is_unknown_no_user_id_is_set_and_each_completed_login_sets_both()
    {
        var rig = new BoardRig();
        dependenciesChecked.SetResult();
        Assert.True(StepUntil(rig, () => crash.DefaultApp is not null));
        // One more frame lets work left by the check run, so the empty list means an unknown
        // player and not a pending step.
        rig.Host.Step();
        Assert.Empty(crash.UserIds);

        // Queued after the rig is made: the start's own login found no script and stays pending,
        // so this answer goes to the Auth call below.
        packages.Flow.Logins.Enqueue(Succeeds(LoginWrapperTests.Account(PlayerId)));
        _ = new IdentityService().Auth(0);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.LoginCompleted);

        // The login and the broadcast account for one pair each, analytics before crash.
        Assert.Equal(["analytics 20000000001", "crash 20000000001", "analytics 20000000001", "crash 20000000001"], crash.UserIds);
    }

    [Fact]
    public void Dependencies_that_are_not_available_leave_crash_reporting_unset_for_the_run()
    {
        crash.Status = DependencyStatus.UnavailableMissing;
        packages.Accounts.Save(LoginWrapperTests.Account(PlayerId));
        var rig = new BoardRig();
        dependenciesChecked.SetResult();
        // An absence gives no condition to wait for, so 30 frames with 5 ms pauses leave the check
        // at least 150 ms to end and its work to run.
        for (var i = 0; i < 30; i++)
        {
            rig.Host.Step();
            Thread.Sleep(5);
        }

        MostrelMessenger.Broadcast(MostrelMessengerEvents.LoginCompleted);
        Assert.Null(crash.DefaultApp);
        Assert.Empty(crash.UserIds);
    }

    [Fact]
    public void The_start_begins_one_login_and_a_success_announces_it_once()
    {
        // The script and the listener must be in place before the rig, whose start asks for the
        // login.
        packages.Flow.Logins.Enqueue(Succeeds(LoginWrapperTests.Account(PlayerId)));
        var completed = 0;
        MostrelMessenger.AddListener(MostrelMessengerEvents.LoginCompleted, () => completed++);

        var rig = new BoardRig();
        rig.Host.Step();

        Assert.Equal(["login"], packages.Flow.Calls);
        Assert.Equal(1, completed);
        Assert.Equal("20000000001", PackageProvider.Instance.PlayerId);
        var initializer = rig.Host.Scene.Roots.Select(r => r.GetBehaviour<Initializer>()).Single(i => i is not null)!;
        Assert.True(initializer.Login!.IsCompletedSuccessfully);
    }

    /// <summary>Steps until the condition holds; the dependency check ends on the pool, which a busy machine may hold up for seconds.</summary>
    private static bool StepUntil(BoardRig rig, Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            rig.Host.Step();
            Thread.Sleep(2);
        }

        // Asks once more, so a condition met by the last step before the time ran out still
        // counts.
        return condition();
    }
}
