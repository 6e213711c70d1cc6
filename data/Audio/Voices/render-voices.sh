#!/bin/sh
# Renders the heroes' stand-in voice lines with espeak-ng (apt package espeak-ng) into this folder.
# The WAV files are committed; run this again only to change them.
set -eu
cd "$(dirname "$0")"
command -v espeak-ng >/dev/null || { echo "espeak-ng is not installed" >&2; exit 1; }

# hero  voice  words-per-minute  pitch (0-99)
heroes='
Joshua en-us+m3 165 45
Sophia en-gb+f3 170 60
Calum en-gb-scotland+m1 160 35
Gin en-us+f2 175 70
Delphine en-gb-x-rp+f4 155 55
Brooke en-us+f5 180 65
'

line() {
    # kind  text
    echo "$1|$2"
}
lines="$(line Taunt 'Catch me if you can!')
$(line Taunt2 'Is that all you have got?')
$(line Taunt3 'See you at the finish line!')
$(line Win 'Victory is mine!')
$(line Stumble 'Whoa, careful!')
$(line TookLead 'Out of my way!')
$(line PartnerDown 'Hang on, I will get you back!')
$(line CastSprint 'Full speed ahead!')
$(line CastArmor 'Shields up!')
$(line CastLightning 'Lightning strike!')
$(line CastFreeze 'Freeze!')
$(line Shrunk 'Hey, I am tiny!')
$(line Zipline 'Whee, hold on!')
$(line Resurrect 'I am back in the race!')"

echo "$heroes" | while read -r hero voice speed pitch; do
    [ -n "$hero" ] || continue
    echo "$lines" | while IFS='|' read -r kind text; do
        espeak-ng -v "$voice" -s "$speed" -p "$pitch" -a 160 -w "${hero}_${kind}.wav" "$text"
    done
done
ls -l ./*.wav | wc -l
