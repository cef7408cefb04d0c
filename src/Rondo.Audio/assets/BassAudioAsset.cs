namespace Rondo.Audio;

/// <summary>A stored sound: the complete encoded file.</summary>
public sealed class BassAudioAsset
{
    public readonly byte[] bytes;

    public BassAudioAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.bytes = bytes;
    }

    /// <summary>The asset at <paramref name="resourcePath"/> (see <see cref="AudioResources"/>), or none.</summary>
    public static BassAudioAsset? Load(string resourcePath)
    {
        var data = AudioResources.Load(resourcePath);
        return data is null ? null : new BassAudioAsset(data);
    }

    /// <summary>Decodes the asset into a sample; none when it cannot be decoded.</summary>
    public BassSample? ToSample() => BassSample.FromBytes(bytes);
}
