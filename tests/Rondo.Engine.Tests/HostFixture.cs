using Rondo.Engine;

namespace Rondo.Engine.Tests;

/// <summary>A fresh headless engine per test, stepped at 60 frames per second.</summary>
public abstract class HostFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly HeadlessHost Host = new();

    public virtual void Dispose() => Host.Dispose();
}
