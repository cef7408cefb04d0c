using Rondo.Engine.Logging;

namespace Rondo.Engine.Tests.App;

public sealed class LogTests : HostFixture
{
    [Fact]
    public void TheLowerLayersLogReachesTheEngineLogWithItsLevel()
    {
        var seen = new List<LogMessage>();
        void Listen(LogMessage m) => seen.Add(m);
        EngineLog.MessageLogged += Listen;
        var console = EngineLog.ConsoleLevel;
        EngineLog.ConsoleLevel = null;
        try
        {
            Rondo.Core.Log.Warning("careful");
            Rondo.Core.Log.Error("broke", new IOException("disk"));
            Rondo.Core.Log.Error("plain");
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
            EngineLog.ConsoleLevel = console;
        }
        Assert.Equal([LogLevel.Warning, LogLevel.Exception, LogLevel.Error], seen.Select(m => m.Level));
        Assert.Contains("disk", seen[1].Text);
        Assert.Contains("IOException", seen[1].StackTrace);
        Assert.NotEmpty(seen[2].StackTrace);
    }
}
