namespace Platform.Ads;

/// <summary>An error of the ad-mediation library: its code and, when it gives one, a message.</summary>
public sealed record AdError(string Code, string? Message = null)
{
    public override string ToString() => Message is null ? Code : $"{Code}: {Message}";
}
