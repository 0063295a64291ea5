/// <summary>
/// The HUD's one-line hints: what a thing of the house does, said the first time the player meets it, and
/// the replies to what the child just did. Each first-time hint has an id; a run shows it once.
/// </summary>
public static class HintTexts
{
    public const string WatchingCone = "An orange cone sees you, moving or still: keep out!";
    public const string SearchingCone = "A white cone sees your box: keep still until it moves on.";
    public const string LuredCone = "A blue cone is busy elsewhere, but it still sees you.";

    public const string Box = "Walk into a box to hide. You leave it by its open side.";
    public const string Tv = "Step on the TV's button: the father goes to watch it.";
    public const string Robot = "Touch the robot: it calls the father over.";
    public const string AutoDoor = "Step on the round pad: its wire opens this door.";
    public const string LockedDoor = "A locked door: it needs a key.";
    public const string DoorForYourKey = "Step on the mat with your key to open the door.";
    public const string Car = "Reach the car to escape!";

    public const string NeedsKey = "This door needs a key.";
    public const string BribeTaken = "Taken! Now you may pass.";

    /// <summary>Seen lying in the house: what the item is for.</summary>
    public static string Seen(UnitType item) => item switch
    {
        UnitType.Key => "A key opens a locked door: walk over it to take it.",
        UnitType.Gold => "Gold: the brother takes it and lets you pass.",
        UnitType.Sausage => "A sausage: the dog that wants it lets you pass.",
        UnitType.Catnip => "Catnip: the dog that wants it lets you pass.",
        _ => "",
    };

    /// <summary>Just picked up: what to do with it now.</summary>
    public static string Taken(UnitType item) => item switch
    {
        UnitType.Key => "Key in hand: step on the mat at the locked door.",
        UnitType.Gold => "Gold! The brother's cone turns green: walk past him.",
        UnitType.Sausage => "A sausage! The dog's cone turns green: walk past it.",
        UnitType.Catnip => "Catnip! The dog's cone turns green: walk past it.",
        _ => "",
    };
}
