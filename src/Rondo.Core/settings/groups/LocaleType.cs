/*
 * Pairs each language choice with a fixed number and a text code; Default is zero, so an
 * uninitialised value means Default.
 */
using System.ComponentModel;

namespace Rondo.Core.Settings;

public enum LocaleType
{
    [Description("DEFAULT")] Default = 0,
    [Description("EN")] English = 1,
    [Description("CN")] SimplifiedChinese = 2,
    [Description("CN_TRADITIONAL")] TraditionalChinese = 3,
    [Description("JA")] Japanese = 4,
    [Description("KO")] Korean = 5,
    [Description("VI")] Vietnamese = 6,
}
