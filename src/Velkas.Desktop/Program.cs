Console.WriteLine("Velkas");
