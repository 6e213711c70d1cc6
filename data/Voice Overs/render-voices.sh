#!/bin/sh
# Renders the fairy's stand-in voice-overs of the story levels with espeak-ng (apt package espeak-ng).
# The WAV files are committed; run this again only to change them.
set -eu
cd "$(dirname "$0")"
command -v espeak-ng >/dev/null || { echo "espeak-ng is not installed" >&2; exit 1; }

render() {
    # folder  voice  key  text
    espeak-ng -v "$2" -s 165 -p 78 -a 160 -w "voice overs.$1/$3.wav" "$4"
}
render english en-gb+f4 VO_FA_START 'Run, hero! The troll is right behind you!'
render english en-gb+f4 VO_FA_COINS 'Gather the coins on your way!'
render english en-gb+f4 VO_FA_REVIVE 'Get up, the road is long!'
render french fr+f4 VO_FA_START 'Cours, héros ! Le troll est juste derrière toi !'
render french fr+f4 VO_FA_COINS 'Ramasse les pièces en chemin !'
render french fr+f4 VO_FA_REVIVE 'Relève-toi, la route est longue !'
