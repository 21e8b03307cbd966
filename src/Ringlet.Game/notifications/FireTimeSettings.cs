namespace Helpers.Notifications;

/// <summary>Unit of a notification's fire delay.</summary>
public enum FireTimeSettings
{
    Second = 0,
    Minute = 1,
    Hour = 2,
}
