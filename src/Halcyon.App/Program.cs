Console.WriteLine("halcyon");
