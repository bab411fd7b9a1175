using System.Globalization;

/// <summary>
/// How the shop writes a price: the general format of the current culture with at most seven significant
/// digits, so 37.5 reads "37.5" (or "37,5" where the decimal mark is a comma) and 149.99998 reads "150".
/// </summary>
public static class PriceText
{
    public static string Format(float price) => price.ToString("G7", CultureInfo.CurrentCulture);
}
