#!/usr/bin/env bash
# Starts the game server and the web service on this machine, sharing one store; Ctrl-C stops both.
# Then run the game (dotnet run --project src/Velkas.Desktop): its start-up request finds both.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Velkas.Server -c Release -v q -nologo
dotnet build src/Velkas.WebService -c Release -v q -nologo
dotnet run --no-build -c Release --project src/Velkas.Server &
server=$!
dotnet run --no-build -c Release --project src/Velkas.WebService &
web=$!
trap 'kill $server $web 2>/dev/null; wait' INT TERM EXIT
wait
