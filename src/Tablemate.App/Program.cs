Console.WriteLine("usage: tablemate [--help]");
return 0;
