namespace Platform;

/// <summary>The statuses of a progression event, as numbered by the publisher's SDK.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
