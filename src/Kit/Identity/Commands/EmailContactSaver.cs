/*
 * Sends the contact to the messaging service without waiting, and absorbs failures so that the
 * sign-in goes on.
 */
using Quorvel.Core.Tasks;

namespace Quorvel.Authentication.Command;

/// <summary>Saving the e-mail contact after an e-mail account was created: its outcome never reaches the sign-in.</summary>
internal static class EmailContactSaver
{
    internal static void Save(AuthenticationFlowContext context, string email, bool? optIn)
    {
        try
        {
            _ = context.MessagingService.SaveEmailContact(email, context.Settings.Locale, optIn, null)
                .Callback(task =>
                {
                    // Result is read on success alone, since reading it on a faulted or cancelled
                    // task throws.
                    if (task.IsCompletedSuccessfully)
                    {
                        task.Result.PreventUncheckedError();
                    }
                    else
                    {
                        // Reading Exception marks a fault as observed, which keeps it from the
                        // unobserved task exception event.
                        _ = task.Exception;
                    }
                });
        }
        catch (Exception e)
        {
            global::Platform.Diagnostics.EngineLog.Exception("Saving the e-mail contact", e);
        }
    }
}
