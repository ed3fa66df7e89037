namespace Playroom.Game;

/// <summary>One of our maker's other apps as the about page lists it: its name, the slug of its picture and its link.</summary>
public sealed record OtherAppLink(string Name, string Slug, string Link);

/// <summary>
/// Every page the about panel can open, in one place so the maker can change them without touching the
/// panel. Row N of <see cref="OtherApps"/> is what openAppN opens; keep the rows in the order of
/// assets/apps/apps.tsv, whose pictures the panel shows beside them.
/// </summary>
public static class MakerLinks
{
    public const string Maker = "Little Owl Studio";

    public const string Facebook = "https://www.facebook.com/littleowlstudio";

    /// <summary>Our own page with every app.</summary>
    public const string AppsPage = AppPages;

    /// <summary>Google's page for making a new account, in English.</summary>
    public const string AccountSignUp = "https://accounts.google.com/signup?hl=en";

    /// <summary>What the share sheet sends along with the link.</summary>
    public const string ShareSubject = "This is a fun game for kids";

    private const string AppPages = "https://littleowlstudio.example/apps/";

    public static readonly IReadOnlyList<OtherAppLink> OtherApps =
    [
        new("Puppy Paint", "puppy-paint", AppPages + "puppy-paint"),
        new("Number Garden", "number-garden", AppPages + "number-garden"),
        new("Alphabet Zoo", "alphabet-zoo", AppPages + "alphabet-zoo"),
        new("Bubble Sea", "bubble-sea", AppPages + "bubble-sea"),
        new("Dino Dig", "dino-dig", AppPages + "dino-dig"),
        new("Rocket Ride", "rocket-ride", AppPages + "rocket-ride"),
        new("Bunny Hop", "bunny-hop", AppPages + "bunny-hop"),
        new("Color Farm", "color-farm", AppPages + "color-farm"),
        new("Shape Train", "shape-train", AppPages + "shape-train"),
        new("Little Chef", "little-chef", AppPages + "little-chef"),
        new("Sleepy Owl Stories", "sleepy-owl-stories", AppPages + "sleepy-owl-stories"),
        new("Piano Pals", "piano-pals", AppPages + "piano-pals"),
        new("Unicorn Dreams", "unicorn-dreams", AppPages + "unicorn-dreams"),
        new("Bug Hunt", "bug-hunt", AppPages + "bug-hunt"),
        new("Cloud Catcher", "cloud-catcher", AppPages + "cloud-catcher"),
        new("Block Town", "block-town", AppPages + "block-town"),
        new("Ocean Friends", "ocean-friends", AppPages + "ocean-friends"),
        new("Monster Munch", "monster-munch", AppPages + "monster-munch"),
        new("Penguin Slide", "penguin-slide", AppPages + "penguin-slide"),
        new("Treasure Island", "treasure-island", AppPages + "treasure-island"),
        new("Counting Sheep", "counting-sheep", AppPages + "counting-sheep"),
        new("Magic Crayons", "magic-crayons", AppPages + "magic-crayons"),
        new("Fruit Market", "fruit-market", AppPages + "fruit-market"),
        new("Star Catcher", "star-catcher", AppPages + "star-catcher"),
        new("Frog Jump", "frog-jump", AppPages + "frog-jump"),
        new("Snow Fort", "snow-fort", AppPages + "snow-fort"),
        new("Busy Bees", "busy-bees", AppPages + "busy-bees"),
        new("Teddy Tea Party", "teddy-tea-party", AppPages + "teddy-tea-party"),
    ];

    /// <summary>The share sheet sends the same page as the 26th app button.</summary>
    public static string SharedLink => OtherApps[25].Link;

    /// <summary>The link of other app N, counted from 1.</summary>
    public static string OtherApp(int number) => OtherApps[number - 1].Link;
}
