using System.Globalization;
using System.Net.Mail;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Widgets;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Tavrin.Operations;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using Vantrel.Core.Packages;
using Application = Platform.Hosting.Application;

namespace Tavrin.UI.Settings;

/// <summary>
/// The feedback form: a contact address and a message, posted with the player id, device and version
/// facts and the game's logs. Send is possible while both fields hold text; the form closes at once and
/// the reply is announced with "FeedbackSent" or "FeedbackFailed".
/// </summary>
/// <remarks>
/// What the player typed and who they are is taken at the tap; the logs are read off the engine thread,
/// so a large log never stalls a frame, and the post leaves from the engine thread once they are in.
/// The fields are emptied only when the service took the message, so nothing typed is lost to a failure.
/// </remarks>
public sealed class FeedbackPopup : Behaviour
{
    internal InputField? _emailInputField;
    internal InputField? _feedbackInputField;
    internal Button? _sendButton;
    internal Label? _feedbackTitle;
    internal Label? _feedbackDescription;
    internal Label? _feedbackEmail;
    internal Label? _feedbackTypeHere;
    internal Label? _feedbackInfo;
    internal Label? _feedbackSend;

    /// <summary>The endpoint, the app's id there and the placeholder address; null: the build's own (<see cref="FeedbackSettings.For"/>).</summary>
    internal FeedbackSettings? Settings;

    private PopupDisplayHandler? popupDisplayHandler;

    /// <summary>Posts under way, each ending on the engine thread.</summary>
    public int PostsInFlight { get; private set; }

    protected override void OnCreate()
    {
        popupDisplayHandler = GetBehaviour<PopupDisplayHandler>();
        _emailInputField?.OnValueChanged.AddListener(OnEmailValueChanged);
        _feedbackInputField?.OnValueChanged.AddListener(OnFeedbackValueChanged);
        _sendButton?.OnClick.AddListener(SendButtonTapped);
    }

    protected override void OnEnable() => UpdateSendButton();

    protected override void OnStart()
    {
        PopupTexts.Translate(_feedbackTitle, "Feedback");
        PopupTexts.Translate(_feedbackDescription, "FeedbackDesc");
        PopupTexts.Translate(_feedbackEmail, "FeedbackEmail");
        PopupTexts.Translate(_feedbackInfo, "FeedbackInfo");
        PopupTexts.Translate(_feedbackTypeHere, "FeedbackTypeHere");
        PopupTexts.Set(_feedbackSend, Localization.Get("Send").ToUpper(CultureInfo.CurrentCulture));
    }

    public void OnEmailValueChanged(string text) => UpdateSendButton();

    public void OnFeedbackValueChanged(string text) => UpdateSendButton();

    public void UpdateSendButton()
    {
        if (_sendButton is not null) _sendButton.Interactable = Typed(_emailInputField).Length > 0 && Typed(_feedbackInputField).Length > 0;
    }

    /// <summary>A mail address a standard (RFC 5322) parser accepts; a format error means no.</summary>
    public static bool IsValid(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            return MailAddress.TryCreate(text, out _);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    public void SendButtonTapped()
    {
        // A second tap while the form fades out is the same message: one post per tap.
        if (popupDisplayHandler is { IsClosing: true }) return;
        popupDisplayHandler?.OnClose();
        var typedEmail = Typed(_emailInputField);
        var message = Typed(_feedbackInputField);
        var provider = PackageProvider.Instance;
        var playerId = provider.PlayerId;
        var settings = Settings ?? FeedbackSettings.For(provider.ServiceAddress);
        var email = IsValid(typedEmail) ? typedEmail : settings.PlaceholderEmail;
        var client = provider.WebClient;
        var engine = provider.EngineDispatcher;
        PostsInFlight++;
        Logger.ReadLogsAsync().ContinueWith(
            read => engine.Invoke(() =>
            {
                var logs = read.IsCompletedSuccessfully ? read.Result : null;
                var fields = FeedbackForm.Fields(playerId, email, message, logs, FeedbackForm.DeviceType(), settings.GameId,
                    Application.Version, DeviceInfo.LocaleCode);
                Post(client, settings, fields, typedEmail, message);
            }),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Post(WebClientBase client, FeedbackSettings settings, IDictionary<string, string> fields, string typedEmail, string message)
    {
        if (!settings.HasSafeUrl)
        {
            Finish(null, typedEmail, message);
            return;
        }

        Task<WebResult> sending;
        try
        {
            sending = client.CreateRequest(settings.Url, fields)?.Send() ?? Task.FromResult<WebResult>(null!);
        }
        catch (Exception e)
        {
            sending = Task.FromException<WebResult>(e);
        }

        sending.ContinueWith(
            sent => Finish(sent.IsCompletedSuccessfully ? sent.Result : null, typedEmail, message),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // On the engine thread: the web client completes its requests there.
    private void Finish(WebResult? result, string typedEmail, string message)
    {
        PostsInFlight--;
        if (result is not { } done || !done.IsSuccessful || !FeedbackResult.TryParse(done.Response?.Text, out var reply))
        {
            Logger.Error("Feedback failed with unknown error");
            MostrelMessenger.Broadcast(MostrelMessengerEvents.FeedbackFailed);
            return;
        }

        if (!reply.success)
        {
            Logger.Error("Feedback failed with error: " + reply.error);
            MostrelMessenger.Broadcast(MostrelMessengerEvents.FeedbackFailed);
            return;
        }

        Logger.Info("Feedback sent");
        // Only what was sent goes: text typed since, in a form opened again, stays.
        if (!IsDestroyed)
        {
            if (_emailInputField is { } emailField && emailField.Text == typedEmail) emailField.Clear();
            if (_feedbackInputField is { } feedbackField && feedbackField.Text == message) feedbackField.Clear();
        }

        MostrelMessenger.Broadcast(MostrelMessengerEvents.FeedbackSent);
    }

    private static string Typed(InputField? field) => field?.Text ?? string.Empty;
}
