namespace ServiceFake;

public enum FakeReplyKind
{
    /// <summary>Status, headers and the whole body.</summary>
    Answer,

    /// <summary>Status and headers (and perhaps a few body bytes), then silence until the client gives up.</summary>
    Stall,

    /// <summary>The connection is reset without an answer.</summary>
    Reset,

    /// <summary>Status, headers and part of the promised body, then the connection is reset.</summary>
    ResetMidBody,
}
