using Tablemate.Engine.Platform;

return CommandLine.Run("tablemate-pack", args, typeof(Program).Assembly);
