// Prints the word that ColdStartBenchmark.Hello compares its output with.
Console.WriteLine("hello");
