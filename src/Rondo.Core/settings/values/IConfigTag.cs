namespace Rondo.Core.Settings;

/// <summary>Marker of the tags that describe how a setting may be edited.</summary>
public interface IConfigTag;
