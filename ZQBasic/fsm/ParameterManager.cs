/*
 * Keeps named values in two dictionaries, one for int and one for bool, so one name may exist in
 * both without a clash. A name has to be added before it can be set, and a call that finds the
 * wrong situation logs a warning and changes nothing. Setting a value triggers nothing by itself:
 * a guard that reads it sees the change when a machine next polls that guard.
 */
using Engine;
using ZQBasic.Common;

namespace ZQBasic.FSM;

/// <summary>Named int and bool parameters that transition guards read. Missing names are engine warnings, never errors.</summary>
public class ParameterManager : Singletion<ParameterManager>
{
    private readonly Dictionary<string, int> intParameter = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> boolParameter = new(StringComparer.Ordinal);

    public void AddInt(string paraName, int value)
    {
        // TryAdd keeps the first value: adding 5 and then 7 under one name leaves 5.
        if (!intParameter.TryAdd(paraName, value)) Log.Warning(string.Format("已包含名称为{0}的int参数,无法添加", paraName));
    }

    public void RemoveInt(string paraName)
    {
        // Returns early because Dictionary.Remove throws on a null key.
        if (string.IsNullOrEmpty(paraName)) { Log.Warning("参数名称不能为空"); return; }
        if (!intParameter.Remove(paraName)) Log.Warning(string.Format("没有名称为{0}的int参数,无法移除", paraName));
    }

    public int? GetInt(string paraName)
    {
        if (intParameter.TryGetValue(paraName, out var v)) return v;
        Log.Warning(string.Format("没有名称为{0}的int参数,返回null", paraName));
        return null;
    }

    public void SetInt(string paraName, int value)
    {
        if (intParameter.ContainsKey(paraName)) intParameter[paraName] = value;
        else Log.Warning(string.Format("没有名称为{0}的int参数,请先添加", paraName));
    }

    public void AddBool(string paraName, bool value)
    {
        if (!boolParameter.TryAdd(paraName, value)) Log.Warning(string.Format("已包含名称为{0}的bool参数,无法添加", paraName));
    }

    public void RemoveBool(string paraName)
    {
        if (string.IsNullOrEmpty(paraName)) { Log.Warning("参数名称不能为空"); return; }
        if (!boolParameter.Remove(paraName)) Log.Warning(string.Format("没有名称为{0}的bool参数,无法移除", paraName));
    }

    /// <summary>
    /// Null means the name is unknown, so a guard testing "is true" and one testing "is false" both
    /// fail.
    /// </summary>
    public bool? GetBool(string paraName)
    {
        if (boolParameter.TryGetValue(paraName, out var v)) return v;
        Log.Warning(string.Format("没有名称为{0}的bool参数,返回null", paraName));
        return null;
    }

    public void SetBool(string paraName, bool value)
    {
        if (boolParameter.ContainsKey(paraName)) boolParameter[paraName] = value;
        else Log.Warning(string.Format("没有名称为{0}的bool参数,请先添加", paraName));
    }

    /// <summary>Forgets every parameter (tests, and a fresh start).</summary>
    public void Clear()
    {
        intParameter.Clear();
        boolParameter.Clear();
    }
}
