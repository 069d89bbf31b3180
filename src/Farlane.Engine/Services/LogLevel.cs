/*
 * Grades log messages; the log keeps running totals for Warning and Error only.
 */
namespace Farlane.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
