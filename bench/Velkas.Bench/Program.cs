Console.WriteLine("Velkas benchmarks");
