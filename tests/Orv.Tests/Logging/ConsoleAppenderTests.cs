/*
 * Checks that the appender sends All, Trace and Info lines to standard output and Warn, Error and
 * Fatal lines to standard error, and writes nothing for Global and Off. The console streams belong
 * to the whole process, so the constructor swaps in string writers and Dispose puts the real ones
 * back.
 */
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Tests.Logging;

public sealed class ConsoleAppenderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the streams as they were
    /// before the swap.
    /// </summary>
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;
    private readonly StringWriter _capturedOut = new();
    private readonly StringWriter _capturedError = new();

    public ConsoleAppenderTests()
    {
        Console.SetOut(_capturedOut);
        Console.SetError(_capturedError);
    }

    public void Dispose()
    {
        Console.SetOut(_out);
        Console.SetError(_error);
    }

    [Theory]
    [InlineData(LogLevel.All, "[All | ConnectionToMaster] connected", "")]
    [InlineData(LogLevel.Trace, "[Trace | ConnectionToMaster] connected", "")]
    [InlineData(LogLevel.Info, "[Info | ConnectionToMaster] connected", "")]
    [InlineData(LogLevel.Warn, "", "[Warn | ConnectionToMaster] connected")]
    [InlineData(LogLevel.Error, "", "[Error | ConnectionToMaster] connected")]
    [InlineData(LogLevel.Fatal, "", "[Fatal | ConnectionToMaster] connected")]
    [InlineData(LogLevel.Global, "", "")]
    [InlineData(LogLevel.Off, "", "")]
    public void WritesNamedLinesToTheStreamOfTheirSeverity(LogLevel level, string outLine, string errorLine)
    {
        LogAppenders.ConsoleAppenderWithNames(new VyLogger("ConnectionToMaster"), level, "connected");

        // Trimmed because the line ending depends on the platform. Comparing both streams shows
        // that a line goes to one of them only.
        Assert.Equal(outLine, _capturedOut.ToString().TrimEnd());
        Assert.Equal(errorLine, _capturedError.ToString().TrimEnd());
    }
}
