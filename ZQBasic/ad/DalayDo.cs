using Engine;

namespace ZQBasic.AD;

/// <summary>A unit's delayed calls: after a number of updates, or after a time in game time.</summary>
public sealed class DalayDo
{
    public List<DoItem> items = [];

    public void DoFrame(int f, Action a) => items.Add(new DoItem { type = 0, OnDo = a, int1 = f, int0 = 0 });

    public void DoSecond(float s, Action a) => items.Add(new DoItem { type = 1, OnDo = a, float0 = Time.TimeSinceStart + s });

    /// <summary>Runs the due calls. Calls added by a running call are reached in the same walk.</summary>
    public void OnUpdata()
    {
        var i = 0;
        while (i < items.Count)
        {
            var item = items[i];
            bool due;
            if (item.type == 0)
            {
                item.int0++;
                due = item.int0 >= item.int1;
            }
            else
            {
                due = Time.TimeSinceStart > item.float0;
            }
            if (!due)
            {
                i++;
                continue;
            }
            try { item.OnDo?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "An ad unit's delayed call failed"); }
            // The call may have added items behind this one, never before it.
            var at = items.IndexOf(item, i);
            if (at >= 0) items.RemoveAt(at);
        }
    }

    public sealed class DoItem
    {
        /// <summary>0: after <see cref="int1"/> updates; 1: once game time is past <see cref="float0"/>.</summary>
        public int type;
        public Action? OnDo;
        public float float0;
        public int int0;
        public int int1;
    }
}
