/*
 * Checks both ends of logging: that lines written through Log reach the EngineLogSink event with
 * their level, text, exception and trace, and that a failed task nobody awaits is reported through
 * Log.Sink. Both tests replace static state, so each saves the earlier value and puts it back in a
 * finally block, even when a call throws.
 */
using Rondo.Core;
using Rondo.Engine.Logging;
using Rondo.Engine.Tasks;

namespace Rondo.Engine.Tests.Logging;

public sealed class LogTests : HostFixture
{
    [Fact]
    public void LogLinesReachTheEngineSinkWithTheirLevelAndException()
    {
        var seen = new List<LogMessage>();
        void Listen(LogMessage m) => seen.Add(m);
        EngineLogSink.MessageLogged += Listen;
        var console = EngineLogSink.ConsoleLevel;
        EngineLogSink.ConsoleLevel = null;
        var disk = new IOException("disk");
        try
        {
            Log.Warning("careful");
            Log.Error("broke", disk);
            Log.Error("plain");
        }
        finally
        {
            EngineLogSink.MessageLogged -= Listen;
            EngineLogSink.ConsoleLevel = console;
        }
        Assert.Equal([LogLevel.Warning, LogLevel.Error, LogLevel.Error], seen.Select(m => m.Level));
        Assert.Equal("careful", seen[0].Text);
        Assert.Equal("", seen[0].StackTrace);
        Assert.Same(disk, seen[1].Exception);
        Assert.Equal("broke: IOException: disk", seen[1].Text);
        // The exception was created but never thrown, so its own StackTrace is null; the message
        // must still carry a trace text that names the type.
        Assert.Contains("IOException", seen[1].StackTrace);
        // A plain error's trace starts at the code that logged it, not inside the log.
        Assert.Null(seen[2].Exception);
        Assert.Contains(nameof(LogLinesReachTheEngineSinkWithTheirLevelAndException), seen[2].StackTrace);
        Assert.DoesNotContain(nameof(EngineLogSink), seen[2].StackTrace);
    }

    [Fact]
    public void TheEnginesOwnFailuresGoThroughTheOneLog()
    {
        var lines = new List<(LogLevel Level, string Message, Exception? Exception)>();
        var sink = Log.Sink;
        Log.Sink = (level, message, exception) => lines.Add((level, message, exception));
        try
        {
            // The task has already failed when Forget is called and the sink is restored right
            // afterwards, so the report has to be made before Forget returns.
            Task.FromException(new InvalidOperationException("kaboom")).Forget();
        }
        finally
        {
            Log.Sink = sink;
        }
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("An unobserved task failed", line.Message);
        Assert.Equal("kaboom", line.Exception?.Message);
    }
}
