namespace Rondo.Core.Settings;

/// <summary>One tab of the settings screen: a named set of settings.</summary>
public abstract class SettingsGroup
{
    private IReadOnlyList<Config>? _configs;

    /// <summary>Upper-case name: tab label "SETTINGS_" + identifier, and the middle of each field's label key.</summary>
    public abstract string Identifier { get; }

    /// <summary>The group's settings in declaration order.</summary>
    public IReadOnlyList<Config> Configs => _configs ??= ConfigMembers.Of(this);
}
