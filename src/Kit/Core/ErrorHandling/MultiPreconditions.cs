using System.Globalization;
using System.Text;

namespace Quorvel.Core.ErrorHandling;

/// <summary>
/// Runs several checks of one operation and joins their failure texts, bounded in count and length
/// so that a loop of failing checks cannot build an unbounded message. Keep it in a local and call it in place.
/// </summary>
public partial struct MultiPreconditions
{
    private const int maxErrorMessageLength = 8192;
    private const int maxNumberMessages = 16;
    private const string Ellipsis = "...";
    private const string Separator = ";\n";
    private const string OmittedSuffix = " additional error messages not included";

    private uint failCount;
    private StringBuilder? errorMessage;
    private int errorMessageLength;

    public readonly bool IsSuccessful => failCount == 0;

    public readonly string ErrorMessage => errorMessage?.ToString() ?? string.Empty;

    public readonly PreconditionsResult AsPreconditionsResult() =>
        new(failCount == 0 ? null : ErrorMessage);

    public PreconditionsResult CheckForFailure(PreconditionsResult preconditionsResult)
    {
        var text = preconditionsResult.ErrorMessage;
        if (text is null)
        {
            return preconditionsResult;
        }

        failCount++;
        if (failCount <= maxNumberMessages)
        {
            if (errorMessage is null)
            {
                errorMessage = new StringBuilder();
            }
            else
            {
                errorMessage.Append(Separator);
            }

            if (text.Length > maxErrorMessageLength)
            {
                errorMessage.Append(text, 0, maxErrorMessageLength - Ellipsis.Length).Append(Ellipsis);
            }
            else
            {
                errorMessage.Append(text);
            }

            errorMessageLength = errorMessage.Length;
        }
        else
        {
            // Replace the previous summary line rather than stacking one per extra failure.
            errorMessage!.Length = errorMessageLength;
            errorMessage.Append('\n')
                .Append((failCount - maxNumberMessages).ToString(CultureInfo.InvariantCulture))
                .Append(OmittedSuffix);
        }

        return preconditionsResult;
    }
}
