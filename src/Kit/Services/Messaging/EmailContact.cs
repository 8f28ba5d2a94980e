using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Messaging;

/// <summary>The e-mail contact the messaging service keeps for a player.</summary>
public class EmailContact
{
    public EmailContact(Yelmid id, string email, string locale)
    {
        Id = id;
        Email = email;
        Locale = locale;
    }

    public Yelmid Id { get; }

    public string Email { get; }

    public string Locale { get; }
}
