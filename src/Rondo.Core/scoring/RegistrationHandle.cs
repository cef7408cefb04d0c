namespace Rondo.Core.Scoring;

/// <summary>Names an extension by the position it had in <see cref="Statistics.Extensions"/> when it was registered.</summary>
public readonly struct RegistrationHandle(int index)
{
    public readonly int index = index;
}
