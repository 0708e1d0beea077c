// Starts and exits: what every .NET console process pays before its own work.
return 0;
