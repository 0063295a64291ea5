using System.Text.Json;

namespace ZQBasic.AD;

/// <summary>The rule file: the ad units the game may use and the rules over them.</summary>
public sealed class ADCenterConfig
{
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public List<ADStruct> ADInfo = [];
    public List<RuleStruct> RuleInfo = [];

    public void SetValue(ADCenterConfig d)
    {
        ADInfo = d.ADInfo;
        RuleInfo = d.RuleInfo;
    }

    /// <summary>Reads a rule file; null with <paramref name="error"/> set when the text is not one.</summary>
    public static ADCenterConfig? Parse(string text, out string? error)
    {
        try
        {
            var cfg = JsonSerializer.Deserialize<ADCenterConfig>(text, s_json);
            if (cfg is null)
            {
                error = "the rule file is not a JSON object";
                return null;
            }
            cfg.ADInfo ??= [];
            cfg.RuleInfo ??= [];
            cfg.ADInfo.RemoveAll(static e => e is null);
            cfg.RuleInfo.RemoveAll(static r => r is null);
            foreach (var r in cfg.RuleInfo) r.Ads ??= [];
            foreach (var e in cfg.ADInfo) e.ADId ??= "";
            error = null;
            return cfg;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>One ad unit of the game.</summary>
    public sealed class ADStruct
    {
        /// <summary>The game's own number for this ad; rules refer to it.</summary>
        public int Id;

        /// <summary>The network, as the number of <see cref="AD.ADMgrType"/>.</summary>
        public int ADMgrType;

        /// <summary>The network's ad unit id.</summary>
        public string ADId = "";
    }

    /// <summary>One rule: ads in order of preference and the time between plays.</summary>
    public sealed class RuleStruct
    {
        public int Id;
        public List<int> Ads = [];

        /// <summary>Seconds of real time after the start of a play during which the rule refuses to play again.</summary>
        public float PlayDur;
    }
}
