namespace Veltaro;

public sealed partial class PrefsData
{
    /// <summary>
    /// The one long-lived thread of a game that writes its record files in the background, in the order their saves
    /// were asked for: when a file is due, every file asked for before it is written first (with its current content),
    /// so the files of one operation reach the disk in its order. It sleeps while nothing is due, and ends after
    /// <see cref="IdleMs"/> with nothing queued; the next request starts it again, from the flow of the game that asks.
    /// </summary>
    private sealed class RecordWriter() : OnDemandThread("record writer")
    {
        /// <summary>
        /// Time with an empty queue after which the thread ends: longer than the game's stamp period (30 s), so a game at
        /// rest, which writes once a period, keeps its one writer and makes no thread each time.
        /// </summary>
        private const int IdleMs = 45_000;

        private readonly List<PrefsData> _queue = new();
        private readonly List<PrefsData> _batch = new();

        /// <summary>Puts the file at the end of the queue; the caller holds the file's state gate.</summary>
        public void Enqueue(PrefsData file)
        {
            lock (Gate)
            {
                _queue.Add(file);
                StartOrWake();
            }
        }

        /// <summary>A queued file became urgent: look again at once.</summary>
        public void Wake()
        {
            lock (Gate)
                Monitor.Pulse(Gate);
        }

        protected override void Run()
        {
            while (true)
            {
                lock (Gate)
                {
                    long idleSince = Environment.TickCount64;
                    while (true)
                    {
                        long now = Environment.TickCount64;
                        long next = long.MaxValue;
                        int last = -1;
                        for (int i = 0; i < _queue.Count; i++)
                        {
                            PrefsData f = _queue[i];
                            long due;
                            lock (f._stateGate)
                                due = f.DueTick();
                            if (due <= now || EndWhenIdle)
                                last = i;
                            else if (due < next)
                                next = due;
                        }
                        if (last >= 0)
                        {
                            for (int i = 0; i <= last; i++)
                            {
                                PrefsData f = _queue[i];
                                lock (f._stateGate)
                                {
                                    f._queued = false;
                                    f._urgent = false;
                                    f._writerBusy = true;
                                }
                                _batch.Add(f);
                            }
                            _queue.RemoveRange(0, last + 1);
                            break;
                        }
                        if (_queue.Count == 0)
                        {
                            // nothing asked for a while, or the game has quit: end, and let the next request start a new thread
                            if (now - idleSince >= IdleMs || EndWhenIdle)
                            {
                                Ended();
                                return;
                            }
                            Monitor.Wait(Gate, (int)(idleSince + IdleMs - now));
                            continue;
                        }
                        idleSince = now;
                        Monitor.Wait(Gate, (int)Math.Min(int.MaxValue, next - now));
                    }
                }
                // every file of the batch in place, in the order asked, before any waits for the disk
                foreach (PrefsData f in _batch)
                    f.LandFromWriter();
                foreach (PrefsData f in _batch)
                    f.FinishFromWriter();
                _batch.Clear();
            }
        }
    }
}
