Console.WriteLine("usage: tablemate-pack <command> [args]");
return 0;
