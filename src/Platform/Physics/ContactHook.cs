namespace Platform;

/// <summary>Which of the three contact or trigger hooks to call.</summary>
internal enum ContactHook
{
    Enter,
    Stay,
    Exit,
}
