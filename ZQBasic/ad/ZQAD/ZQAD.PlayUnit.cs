using Engine;
using ZQBasic.Common;

namespace ZQBasic.AD.ZQAD;

public partial class ZQAD
{
    /// <summary>
    /// Cycles through the promotions of one position: every <see cref="dur"/> seconds of game
    /// time it takes the next one and hands it to <see cref="OnPlay"/> as soon as its picture is
    /// there. One whose picture has not arrived when the next is taken is skipped for that turn.
    /// </summary>
    public abstract class PlayUnit
    {
        /// <summary>Told to show this promotion now.</summary>
        public Action<ZQADItemStruct>? OnPlay;
        public ZQAD mgr = null!;
        public float dur;
        public List<ZQADItemStruct> playlist = [];
        public ZQADItemStruct? curitem;
        public bool playing;
        public bool closed;
        public float timer;

        public void Init(ZQAD mgr, List<ZQADItemStruct> playlist, float dur)
        {
            this.mgr = mgr;
            this.playlist = playlist ?? [];
            this.dur = dur;
        }

        public void Play() => playing = true;

        /// <summary>The unit is removed at the module's next frame step.</summary>
        public void Close() => closed = true;

        public void OnUpdate()
        {
            if (!playing) return;
            var now = Time.TimeSinceStart;
            if (now >= timer)
            {
                timer = now + dur;
                NextItem();
                if (curitem is not null && !curitem.HasPicture) mgr?.DownImg(curitem.ImgUrl);
            }
            if (curitem is null || !curitem.HasPicture) return;
            var item = curitem;
            curitem = null;
            try
            {
                OnPlay?.Invoke(item);
            }
            catch (Exception e)
            {
                Log.Exception(e, "promotion hand-over");
            }
        }

        protected abstract void NextItem();
    }

    public class PlayUnit_Order : PlayUnit
    {
        public int curindex;

        protected override void NextItem()
        {
            if (playlist.Count == 0) return;
            curitem = playlist[curindex];
            curindex = (curindex + 1) % playlist.Count;
        }
    }

    public class PlayUnit_Random : PlayUnit
    {
        public int curindex;
        public int[] indexarr = [];
        public int playcount;

        protected override void NextItem()
        {
            var n = playlist.Count;
            if (n == 0) return;
            // A fresh order at the start of every cycle, so each promotion comes once per cycle.
            if (playcount % n == 0) indexarr = CommonTool.RandomNums(n, n);
            playcount++;
            curitem = playlist[indexarr[curindex]];
            curindex = (curindex + 1) % n;
        }
    }
}
