namespace Rondo.Core.Settings;

/// <summary>
/// The sample the settings screen plays while the value changes. With <paramref name="AffectedByMaster"/>
/// the preview is also scaled by the master effects volume.
/// </summary>
public sealed record AudioTag(Func<EffectSample> GetSample, bool AffectedByMaster) : IConfigTag;
