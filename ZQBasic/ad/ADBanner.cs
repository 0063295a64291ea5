namespace ZQBasic.AD;

/// <summary>A banner: it stays until closed and is replaced by a fresh one regularly.</summary>
public abstract class ADBanner : ADRefreshing
{
}
