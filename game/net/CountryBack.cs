using ZQGame.Base;

/// <summary>The country the server confirmed.</summary>
public class CountryBack : JsonMessage
{
    public int KindID;
    public string? Machine;
    public int CountryID;
}
