Console.WriteLine("Velkas game server");
