using Tablemate.Engine.Platform;

return CommandLine.Run("tablemate-devserver", args, typeof(Program).Assembly);
