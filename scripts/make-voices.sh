#!/bin/sh
# Makes the spoken clips of the level once, with espeak-ng. The WAV files are committed;
# the game loads them at run time and never runs this script. Re-run only to change a line:
#   scripts/make-voices.sh
set -eu

out="$(dirname "$0")/../src/Kerbside.Game/Content/Sounds/Voices"
mkdir -p "$out"

if ! command -v espeak-ng >/dev/null 2>&1; then
    echo "make-voices: espeak-ng is not installed" >&2
    exit 1
fi

# speak FILE VOICE SPEED PITCH TEXT
speak() {
    espeak-ng -v "$2" -s "$3" -p "$4" -a 160 -w "$out/$1" "$5"
    echo "wrote $out/$1"
}

speak first-mission.wav en-us 150 45 \
    "Welcome, driver. Your first mission: drive to the next bus stop and pick up the passengers."
speak locate-bus-stop.wav en-us 150 45 \
    "Locate the bus stop. Follow the arrow."
# The dispatcher's call; the game adds the radio band and the squelch when it loads it.
speak red-light-call.wav en-gb 165 35 \
    "Control to bus driver. You ran a red light. A ticket has been issued. Drive carefully."

# The stop announcements, one a stop of both towns, named after the stop's "name" in its map:
# "Next stop: Market Square." in stop-market-square.wav.
maps="$(dirname "$0")/../src/Kerbside.Game/Content/Maps"
sed -n 's/.*{ "on": "[^"]*", "at": [0-9.]*, "name": "\([^"]*\)" }.*/\1/p' "$maps"/*.city.json | while read -r name; do
    slug=$(echo "$name" | tr 'A-Z' 'a-z' | tr -c 'a-z0-9\n' '-' | sed 's/-*$//')
    speak "stop-$slug.wav" en-gb 150 50 "Next stop: $name."
done

# The words the bus says the speed and the distance to the stop with.
for n in zero one two three four five six seven eight nine ten eleven twelve thirteen fourteen \
         fifteen sixteen seventeen eighteen nineteen twenty thirty forty fifty sixty seventy eighty \
         ninety hundred thousand; do
    speak "word-$n.wav" en-gb 160 50 "$n"
done
speak word-kmh.wav en-gb 160 50 "kilometres an hour"
speak word-mph.wav en-gb 160 50 "miles an hour"
speak word-metres-to-stop.wav en-gb 160 50 "metres to the next stop"
