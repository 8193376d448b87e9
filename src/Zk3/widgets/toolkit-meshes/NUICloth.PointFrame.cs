/*
 * Holds the key frames of one cloth point in two parallel arrays, mFrames and mPoints, whose first
 * mCount entries are in use. SetFramePoint keeps the frame numbers ascending and unique, which
 * SampleFrame relies on when it searches for the keys around a frame. The delete methods pass the
 * surviving indices to Keep, and a track left without keys goes back to null arrays through
 * ClearFrame.
 */
using Orix.Engine;

public partial class NUICloth
{
    /// <summary>One grid point's key-frame track: positions in the grid's normalised space at ascending frame numbers.</summary>
    public sealed class PointFrame
    {
        public int mIndex;
        public Vector3 mDefPos;
        public Vector3[]? mPoints;
        public int[]? mFrames;
        public int mCount;

        public int Index => mIndex;

        public int Count => mCount;

        public void SetFramePoint(int frame, Vector3 position)
        {
            if (mFrames == null || mCount == 0)
            {
                mFrames = new[] { frame };
                mPoints = new[] { position };
                mCount = 1;
                return;
            }
            // Finds the first key not below the new frame: putting 20 into 10, 30 gives at = 1. An
            // equal number is overwritten, otherwise the key is inserted there.
            int at = 0;
            while (at < mCount && mFrames[at] < frame) at++;
            if (at < mCount && mFrames[at] == frame) { mPoints![at] = position; return; }
            var f = new int[mCount + 1];
            var p = new Vector3[mCount + 1];
            Array.Copy(mFrames, f, at);
            Array.Copy(mPoints!, p, at);
            f[at] = frame;
            p[at] = position;
            Array.Copy(mFrames, at, f, at + 1, mCount - at);
            Array.Copy(mPoints!, at, p, at + 1, mCount - at);
            mFrames = f;
            mPoints = p;
            mCount++;
        }

        public void DeleteFrame(int frame)
        {
            if (mFrames == null) return;
            int at = Array.IndexOf(mFrames, frame, 0, mCount);
            if (at < 0) return;
            Keep(Enumerable.Range(0, mCount).Where(i => i != at));
        }

        public void DeleteFrameAfter(int frame)
        {
            if (mFrames == null) return;
            Keep(Enumerable.Range(0, mCount).Where(i => mFrames[i] <= frame));
        }

        void Keep(IEnumerable<int> which)
        {
            // The query is run into an array first, since its filter may read mFrames, which is
            // replaced below.
            var idx = which.ToArray();
            if (idx.Length == 0) { ClearFrame(); return; }
            mFrames = idx.Select(i => mFrames![i]).ToArray();
            mPoints = idx.Select(i => mPoints![i]).ToArray();
            mCount = idx.Length;
        }

        public Vector3? GetFramePoint(int frame)
        {
            if (mFrames == null) return null;
            int at = Array.IndexOf(mFrames, frame, 0, mCount);
            return at < 0 ? null : mPoints![at];
        }

        public void ClearFrame()
        {
            mFrames = null;
            mPoints = null;
            mCount = 0;
        }

        public Vector3 SampleFrame(int frame)
        {
            if (mFrames == null || mCount == 0) return mDefPos;
            if (frame >= mFrames[mCount - 1]) return mPoints![mCount - 1];
            // Before the first key the point travels from its rest place: with a first key at 10,
            // frame 5 is halfway. A first key below 1 is returned directly, which avoids dividing
            // by zero.
            if (frame <= mFrames[0])
                return mFrames[0] < 1 ? mPoints![0] : Vector3.Lerp(mDefPos, mPoints![0], (float)frame / mFrames[0]);
            // The frame now lies strictly between the first and last key, so the search stops
            // inside the array. Keys at 10 and 20 give t = 0.5 for frame 15.
            int i = 0;
            while (mFrames[i + 1] < frame) i++;
            float t = (float)(frame - mFrames[i]) / (mFrames[i + 1] - mFrames[i]);
            return Vector3.Lerp(mPoints![i], mPoints![i + 1], t);
        }

        public override string ToString() =>
            "index = " + mIndex + "  frames[" + (mFrames == null ? "" : string.Join(",", mFrames.Take(mCount))) + "]  defPos =" + mDefPos;
    }
}
