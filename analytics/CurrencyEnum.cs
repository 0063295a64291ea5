namespace InformationCollection;

/// <summary>Currency of a purchase; back ends send the name (the ISO 4217 code).</summary>
public enum CurrencyEnum
{
    USD = 0,
    CNY = 1,
    EUR = 2,
}
