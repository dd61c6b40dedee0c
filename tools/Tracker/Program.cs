using Engine;
using Nimbo.Redmine;
using Tracker;

// the client logs every answer to the engine's console; a terminal tool prints only its own lines
Debug.EchoToStandardError = false;
return new TrackerCommand(Console.Out, Console.Error).Run(args, () => Resources.Load<RedmineConfig>(RedmineConfig.ConfigName), () => Redmine.AccessKey);
