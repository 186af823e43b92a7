Console.WriteLine("usage: tablemate-devserver <tcp|http> [options]");
return 0;
