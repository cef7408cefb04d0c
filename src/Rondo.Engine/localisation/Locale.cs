using System.Globalization;

namespace Rondo.Engine.Localisation;

/// <summary>A language the interface can be shown in: its table's name (<see cref="Code"/>), its own name for itself and its culture.</summary>
public sealed record Locale(string Code, string NativeName, string CultureName)
{
    /// <summary>The culture whose conventions the locale's texts follow.</summary>
    public CultureInfo Culture
    {
        get
        {
            try { return CultureInfo.GetCultureInfo(CultureName); }
            catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
        }
    }

    public override string ToString() => Code;
}
