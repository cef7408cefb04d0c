using System.Text.Json.Serialization;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

public sealed class Credentials : SettingsGroup
{
    public override string Identifier => "CREDENTIALS";

    /// <summary>The player name printed on the results ticket and the play screen.</summary>
    [JsonPropertyName("displayName")]
    public Config<string> Username { get; } = Config<string>.Create("USERNAME", string.Empty, TextSetting);
}
