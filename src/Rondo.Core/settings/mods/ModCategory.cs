/*
 * Groups mods; Mods.All sorts by these numbers, so Assist comes before Challenge.
 */
namespace Rondo.Core.Settings;

public enum ModCategory
{
    Assist = 0,
    Challenge = 1,
}
