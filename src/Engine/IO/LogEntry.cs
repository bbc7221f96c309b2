namespace Snackhouse.Engine;

/// <summary>One line of the log as the on-screen console shows it.</summary>
public readonly record struct LogEntry(LogLevel level, string message, int frame);
