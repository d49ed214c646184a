using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Tests.TestSupport;

/// <summary>One line that reached <see cref="TestLogSink"/>.</summary>
public sealed record LogLine(string Logger, LogLevel Level, string Text);
