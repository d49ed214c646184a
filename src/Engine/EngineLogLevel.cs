/*
 * Labels log messages; the console handler sends only Info to Console.Out.
 */
namespace HexKnockout.Engine;

public enum EngineLogLevel
{
    Info,
    Warning,
    Error,
}
