using Rondo.Core.Chart;

namespace Rondo.Core.Settings.Mirrors;

/// <summary>Rewrites the positions of one note frame in place.</summary>
public interface IMirror
{
    void Process(NoteFrame frame);
}
