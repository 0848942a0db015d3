namespace Kivo.Insights.Reading;

/// <summary>What was wrong with a line of an analytics file, or with what the files say.</summary>
internal enum LineProblemKind
{
    /// <summary>Not a whole JSON object: cut off by a crash or a full disk, or not JSON at all. Skipped.</summary>
    Torn,

    /// <summary>JSON, but without an event name. Skipped.</summary>
    NotAnEvent,

    /// <summary>An event whose time is missing or unreadable: kept in its place, at the time of the event before it.</summary>
    BadTime,

    /// <summary>An event name the report does not know: counted, kept out of the pictures.</summary>
    UnknownEvent,

    /// <summary>Two sinks hold the same event with different parameters: the cloud's, else the social SDK's, are used.</summary>
    SinksDisagree,
}
