return StandIn.Server.Game.Standalone.Run(args);
