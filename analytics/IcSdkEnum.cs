namespace InformationCollection;

/// <summary>One flag per analytics back end. A mask of 0 (<see cref="All"/>) selects every back end.</summary>
public enum IcSdkEnum
{
    All = 0,
    NLT = 1,
    AppsFlyer = 2,
    FacebookAnalytics = 4,
    TalkingData = 8,
    AppsFlyerProcessing = 16,
    SuperDream = 32,
    Adjust = 64,
    TalkingDataGame = 128,
    TalkingDataApp = 256,
    Tenjin = 512,
    GameAnalytics = 1024,
    FireBaseAnalytics = 2048,
}
