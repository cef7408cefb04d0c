/*
 * Decides, per note kind, whether Metrics consults its grade sets or overrides them.
 */
using System.ComponentModel;

namespace Rondo.Core.Settings;

public enum JudgementVisibility
{
    [Description("FOLLOW_PREFERENCE")] FollowPreference = 0,
    [Description("ALWAYS_VISIBLE")] AlwaysVisible = 1,
    [Description("HIDDEN")] Hidden = 2,
}
