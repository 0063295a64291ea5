namespace HushGo.Server.Settings;

/// <summary>The "Content" section of <see cref="ServerSettings"/>: the files the server hands out.</summary>
public sealed class ContentSettings
{
    /// <summary>Folder with Config/ (ad rule files), promo/ (pictures) and promotions.json.</summary>
    public string Folder { get; set; } = "content";

    /// <summary>Path of the promotion list service (POST {"PackageName": …}).</summary>
    public string PromotionPath { get; set; } = "/Promotion/List";

    /// <summary>Base address written into picture addresses; empty: the address the client used.</summary>
    public string PublicBase { get; set; } = "";
}
