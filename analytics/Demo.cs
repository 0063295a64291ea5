using Engine;
using InformationCollection.Clients;

namespace InformationCollection;

/// <summary>
/// Test screen of the analytics dispatcher: sends the sample events once when it starts and
/// again from its on-screen button, and shows how many calls each local client recorded.
/// </summary>
public sealed class Demo : Component
{
    public ICMgr? iCMgr;

    /// <summary>How many times the sample set was sent.</summary>
    public int sentCount;

    // While the demo runs, every recorded client call is also echoed to the log.
    protected override void OnEnable() => ClientRecorder.LineWritten += Echo;

    protected override void OnDisable() => ClientRecorder.LineWritten -= Echo;

    private static void Echo(string service, string line) => Log.Info("analytics " + service + ": " + line);

    protected override void Start()
    {
        iCMgr = ICMgr.Creat();
        SendEvent();
    }

    public void SendEvent()
    {
        if (iCMgr is null) return;
        iCMgr.SendEvent("Start", IcSdkEnum.All);
        iCMgr.SendEvent("LoginTime", "19:00", IcSdkEnum.All);
        iCMgr.BuyEvent("车", 30000, IcSdkEnum.All, CurrencyEnum.USD);
        iCMgr.SendEvent("GameOver", new Dictionary<string, string> { ["score"] = "9999", ["seconds"] = "56", ["map"] = "3" }, IcSdkEnum.All);
        iCMgr.SendEvent("GameTime", IcSdkEnum.NLT);
        iCMgr.SendEvent("GameTime", (IcSdkEnum)6);
        sentCount++;
        Log.Info($"Analytics demo: sample events sent ({sentCount}); firebase {ClientRecorder.Count(FirebaseAnalyticsClient.Service)}, facebook {ClientRecorder.Count(FacebookClient.Service)}, adjust {ClientRecorder.Count(AdjustClient.Service)} calls recorded.");
    }

    protected override void OnGUI()
    {
        GUILayout.BeginArea(new Rect(40, 40, 760, 600));
        GUI.FontSize = 26;
        GUILayout.Label("Analytics demo");
        GUI.FontSize = 18;
        if (GUILayout.Button("Send the sample events")) SendEvent();
        GUILayout.Label("Sample set sent " + sentCount + " time(s)");
        GUILayout.Label("Facebook client initialised: " + (FacebookClient.IsInitialized ? "yes" : "not yet (its events wait)"));
        GUILayout.Label("Recorded calls  firebase " + ClientRecorder.Count(FirebaseAnalyticsClient.Service)
            + "  facebook " + ClientRecorder.Count(FacebookClient.Service) + "  adjust " + ClientRecorder.Count(AdjustClient.Service));
        GUILayout.Label("Files: " + Path.Combine(DataFolder.Path, ClientRecorder.FolderName));
        GUILayout.EndArea();
    }
}
