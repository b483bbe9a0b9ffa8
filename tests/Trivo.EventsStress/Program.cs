using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Net;

// Queues server events and lets the queue save them every 3 s of game time until it is killed, so a
// test can kill it at any moment and check that "server_events.bin" lost nothing it reported saved
// and holds nothing twice. Frames are 0.1 s of game time; an event is queued every third frame, and
// three before the file has finished loading. Each event carries the run number (Phylum) and its
// place in the run (Class).
//   Trivo.EventsStress DATA_DIR RUN
// Prints "loaded COUNT" once the file is read, then "saved LAST_ID" after every write.
if (args.Length < 2 || !int.TryParse(args[1], out int run))
{
    Console.Error.WriteLine("usage: Trivo.EventsStress DATA_DIR RUN");
    return 2;
}
App.Init(new EngineOptions { DataDirectory = args[0], Seed = 1 });
EventManager.Init();
UpdateManager.Make();
var queue = ServerEvents.Make();
int seq = 0;
bool reported = false;
// The first save can come in the frame that finishes the load (a slow disk or a busy machine): the
// load is reported before it either way.
void ReportLoad()
{
    if (reported || !queue.IsLoaded) return;
    reported = true;
    // Everything this run queued so far waited for the load and now follows the loaded events.
    Console.WriteLine("loaded " + (queue.QueuedEvents.Count - seq));
}
queue.Saved += last =>
{
    ReportLoad();
    Console.WriteLine("saved " + last);
};

void QueueOne() => queue.QueueServerEvent(new ServerEvent(ServerEventsTables.GameActions, 1, 0)
{
    Phylum = run.ToString(),
    Class = (seq++).ToString(),
});

for (int i = 0; i < 3; i++) QueueOne();
for (long frame = 0; ; frame++)
{
    App.Frame(0.1f);
    ReportLoad();
    if (frame % 3 == 0) QueueOne();
    Thread.Sleep(1);
}
