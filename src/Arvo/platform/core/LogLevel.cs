/*
 * Grades LogBook entries; Log has one writing method per level.
 */
namespace Arvo.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
