// dotnet run --project src/Server -- [--port N --log FILE ...]   the stand-in game server
// dotnet run --project src/Server -- bus [--port N ...]          the stand-in event-bus server
if (args.Length > 0 && args[0] == "bus") return StandIn.Server.EventBus.EventBusServer.RunStandalone(args[1..]);
return StandIn.Server.Game.Standalone.Run(args);
