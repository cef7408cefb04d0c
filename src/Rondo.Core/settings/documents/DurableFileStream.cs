namespace Rondo.Core.Settings;

/// <summary>A new file that is flushed through to the disk when it is closed, whoever closes it.</summary>
internal sealed class DurableFileStream(string path) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)
{
    private bool _closed;

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_closed)
        {
            _closed = true;
            Flush(flushToDisk: true);
        }
        base.Dispose(disposing);
    }
}
