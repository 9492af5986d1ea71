/*
 * Severity carried by each log entry; a default entry reads as Info.
 */
namespace Brigade.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
