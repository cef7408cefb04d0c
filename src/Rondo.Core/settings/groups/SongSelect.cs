using System.Text.Json.Serialization;

namespace Rondo.Core.Settings;

/// <summary>The stored browsing state of song selection (not a settings group).</summary>
public sealed class SongSelect
{
    [JsonPropertyName("sorting_method")]
    public Reactive<int> SortingMethodIndex { get; } = Reactive<int>.Create(0);

    [JsonPropertyName("grouping_method")]
    public Reactive<int> GroupingMethodIndex { get; } = Reactive<int>.Create(0);

    /// <summary>The selected group of the selected grouping; -1 selects nothing.</summary>
    [JsonPropertyName("grouping_index")]
    public Reactive<int> GroupIndex { get; } = Reactive<int>.Create(0);

    [JsonPropertyName("query")]
    public Reactive<string> Query { get; } = Reactive<string>.Create(string.Empty);

    [JsonPropertyName("reverse")]
    public Reactive<bool> Reverse { get; } = Reactive<bool>.Create(false);

    /// <summary>Set once the levels that come with the program were installed.</summary>
    [JsonPropertyName("DefaultSongsExtracted")]
    public bool DefaultSongsExtracted { get; set; }
}
