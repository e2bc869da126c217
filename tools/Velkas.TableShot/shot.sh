#!/bin/sh
# Screenshot of the table scene after the first roll: tools/Velkas.TableShot/shot.sh [FILE] [THEME]
# THEME: wood, tokio, jungle, sand or tutorial. Needs xvfb-run (apt-get install -y xvfb xauth) without a display.
set -e
cd "$(dirname "$0")/../.."
dotnet build tools/Velkas.TableShot -c Release -v q
run="dotnet tools/Velkas.TableShot/bin/Release/net10.0/Velkas.TableShot.dll --frames 240 --screenshot ${1:-table.png} --theme ${2:-wood}"
if [ -n "$DISPLAY" ]; then $run; else xvfb-run -a -s "-screen 0 1280x720x24" $run; fi
