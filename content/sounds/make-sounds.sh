#!/usr/bin/env bash
# Synthesises the game's placeholder sounds and music into Assets/Res with sox and lame (Debian packages
# sox, libsox-fmt-mp3, lame). The results are committed; run this again only to change them.
set -euo pipefail
cd "$(dirname "$0")/../.."
snd=Assets/Res/Sound
mus=Assets/Res/Music
mkdir -p "$snd" "$mus"

# Zombie groans: low, wobbling tones with a rough edge.
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Groan1.wav" synth 0.9 sawtooth 95-70 tremolo 7 60 overdrive 8 fade q 0.05 0.9 0.3 gain -6
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Groan2.wav" synth 1.1 sawtooth 80-60 tremolo 5 70 overdrive 10 fade q 0.08 1.1 0.4 gain -6
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Groan3.wav" synth 0.7 square 110-75 tremolo 9 50 overdrive 6 fade q 0.04 0.7 0.25 gain -8
# A bite: a short snap of noise torn by a falling growl.
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Bite.wav" synth 0.22 pinknoise synth 0.22 sawtooth amod 140-60 highpass 300 overdrive 12 fade q 0.003 0.22 0.15 gain -5
# Footsteps: two soft, low thuds so alternating steps do not sound mechanical.
sox -n -r 22050 -c 1 -b 16 "$snd/Step1.wav" synth 0.09 brownnoise lowpass 500 fade q 0.005 0.09 0.07 gain -8
sox -n -r 22050 -c 1 -b 16 "$snd/Step2.wav" synth 0.08 brownnoise lowpass 420 fade q 0.005 0.08 0.06 gain -9
# Interface: a short click and a soft confirm chime.
sox -n -r 22050 -c 1 -b 16 "$snd/UI_Click.wav" synth 0.06 sine 1400 fade q 0.002 0.06 0.04 gain -4
sox -n -r 22050 -c 1 -b 16 "$snd/UI_Confirm.wav" synth 0.25 sine 880 sine 1320 remix - fade q 0.01 0.25 0.15 gain -6
# Dusk: a low bell falling away, for the "night is coming" banner.
sox -n -r 22050 -c 1 -b 16 "$snd/Night_Coming.wav" synth 1.6 sine 330-220 sine 495-330 remix - tremolo 3 30 fade q 0.02 1.6 1.2 gain -8

# Weapons: the rifle's barrel spinning up and down, and the shots: a sharp crack for the pistol, a duller one for the rifle.
sox -n -r 22050 -c 1 -b 16 "$snd/Weapon_Heating.wav" synth 0.5 sawtooth 60-420 tremolo 30 40 gain -12 fade q 0.02 0.5 0.05
sox -n -r 22050 -c 1 -b 16 "$snd/Weapon_Cooling.wav" synth 0.5 sawtooth 420-60 tremolo 30 40 gain -12 fade q 0.02 0.5 0.2
sox -n -r 22050 -c 1 -b 16 "$snd/Pistol_Shot.wav" synth 0.14 whitenoise highpass 900 overdrive 15 fade q 0.001 0.14 0.12 gain -6
sox -n -r 22050 -c 1 -b 16 "$snd/Rifle_Shot.wav" synth 0.1 brownnoise overdrive 20 fade q 0.001 0.1 0.08 gain -4

# The other weapons: a hiss for the seeker, a twang for the crossbow, a whoosh for throws, a swish for the blade,
# a ratchet and a soft hum looping while reloading and aiming, a slap for hits and a long boom for explosions.
sox -n -r 22050 -c 1 -b 16 "$snd/Seeker_Shot.wav" synth 0.18 whitenoise highpass 2500 synth 0.18 sine amod 900-300 fade q 0.002 0.18 0.12 gain -8
sox -n -r 22050 -c 1 -b 16 "$snd/Crossbow_Shot.wav" synth 0.2 pluck 180 overdrive 6 fade q 0.001 0.2 0.15 gain -6
sox -n -r 22050 -c 1 -b 16 "$snd/Weapon_Throw.wav" synth 0.3 pinknoise bandpass 1200 600 fade q 0.08 0.3 0.15 gain -10
sox -n -r 22050 -c 1 -b 16 "$snd/Blade_Slash.wav" synth 0.22 whitenoise highpass 3000 fade q 0.03 0.22 0.15 gain -9
sox -n -r 22050 -c 1 -b 16 "$snd/Reload_Loop.wav" synth 0.4 square 40 synth 0.4 whitenoise amod 40 highpass 1500 gain -16
sox -n -r 22050 -c 1 -b 16 "$snd/Aim_Loop.wav" synth 0.5 sine 220 sine 223 remix - gain -20
sox -n -r 22050 -c 1 -b 16 "$snd/Bullet_Hit.wav" synth 0.08 brownnoise lowpass 1800 overdrive 10 fade q 0.001 0.08 0.06 gain -6
sox -n -r 22050 -c 1 -b 16 "$snd/Explosion.wav" synth 1.2 brownnoise lowpass 400 overdrive 25 fade q 0.005 1.2 1.0 gain -3

# The level world: rummaging through a container, its creaking lid, the alarm box's ring, a trap's arming beep, a
# mine's blast, a clamp's snap and the decoy car's engine.
sox -n -r 22050 -c 1 -b 16 "$snd/World_Rummage.wav" synth 1.6 pinknoise bandpass 900 700 tremolo 11 80 fade q 0.05 1.6 0.3 gain -12
sox -n -r 22050 -c 1 -b 16 "$snd/World_Creak.wav" synth 0.7 sawtooth 210-140 tremolo 23 70 bandpass 600 300 fade q 0.02 0.7 0.2 gain -8
sox -n -r 22050 -c 1 -b 16 "$snd/World_Alarm.wav" synth 3 square 880 tremolo 6 100 fade q 0.01 3 0.05 gain -14
sox -n -r 22050 -c 1 -b 16 "$snd/World_Beep.wav" synth 0.12 sine 1760 fade q 0.005 0.12 0.05 gain -8
sox -n -r 22050 -c 1 -b 16 "$snd/World_Blast.wav" synth 1.0 brownnoise lowpass 600 overdrive 30 fade q 0.002 1.0 0.8 gain -2
sox -n -r 22050 -c 1 -b 16 "$snd/World_Snap.wav" synth 0.12 whitenoise highpass 1200 overdrive 10 fade q 0.001 0.12 0.1 gain -5
sox -n -r 22050 -c 1 -b 16 "$snd/World_Engine.wav" synth 1.0 sawtooth 55 sawtooth 57 remix - tremolo 18 40 lowpass 700 gain -10

# Music: slow drones for day, dusk and night (a few seconds each; they loop).
make_music() { # name, root frequency, fifth, tempo of the pulse
  local tmp; tmp=$(mktemp --suffix=.wav)
  sox -n -r 44100 -c 2 -b 16 "$tmp" synth 12 sine "$2" sine "$3" sine "$(echo "$2*2" | bc)" remix 1,2,3 1,2,3 tremolo "$4" 25 fade q 1 12 1 gain -10
  lame --quiet -b 96 "$tmp" "$mus/$1.mp3"
  rm -f "$tmp"
}
make_music Road_Day 220 330 0.5
make_music Road_Dusk 196 293.7 0.35
make_music Road_Night 146.8 220 0.25
make_music Road_Day2 246.9 370 0.45
make_music Menu 174.6 261.6 0.3

# Hero skills: a rising whoosh for the fan, a crackle for the lightning, a low sweep for the whirl, a burning
# hum looping under the beams, a triple pop for the volley, a hiss for the rain, two whirling calls for the spin walk.
sox -n -r 22050 -c 1 -b 16 "$snd/Skill_Fan.wav" synth 0.3 pinknoise bandpass 2400 900 fade q 0.02 0.3 0.2 gain -8
sox -n -r 22050 -c 1 -b 16 "$snd/Skill_Lightning.wav" synth 0.45 whitenoise synth 0.45 square amod 60 highpass 1200 overdrive 18 fade q 0.002 0.45 0.3 gain -9
sox -n -r 22050 -c 1 -b 16 "$snd/Skill_Whirl.wav" synth 0.5 pinknoise bandpass 900 400 tremolo 12 60 fade q 0.05 0.5 0.25 gain -7
sox -n -r 22050 -c 1 -b 16 "$snd/Skill_Beam.wav" synth 0.5 sawtooth 110 sine 113 remix - overdrive 6 gain -18
sox -n -r 22050 -c 1 -b 16 "$snd/Skill_Volley.wav" synth 0.3 brownnoise tremolo 10 100 overdrive 12 fade q 0.001 0.3 0.1 gain -7
sox -n -r 22050 -c 1 -b 16 "$snd/Skill_Rain.wav" synth 0.8 whitenoise highpass 2000 tremolo 18 40 fade q 0.1 0.8 0.4 gain -12
sox -n -r 22050 -c 1 -b 16 "$snd/Spin_Walk1.wav" synth 0.6 pinknoise bandpass 900 500 tremolo 8 80 fade q 0.05 0.6 0.3 gain -7
sox -n -r 22050 -c 1 -b 16 "$snd/Spin_Walk2.wav" synth 0.6 pinknoise bandpass 1200 600 tremolo 10 80 fade q 0.05 0.6 0.3 gain -7
# Skill zombies: a charger's roar, a biter's snarl, a leaper's screech, a phantom's vanishing hiss, an acid
# spit, a beam's hum, a caller's howl and a dash's whoosh.
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Charge.wav" synth 0.7 sawtooth 70-140 tremolo 12 50 overdrive 18 fade q 0.02 0.7 0.3 gain -6
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Snarl.wav" synth 0.4 sawtooth 180-110 tremolo 25 70 overdrive 14 fade q 0.01 0.4 0.2 gain -7
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Screech.wav" synth 0.5 sawtooth 500-900 tremolo 18 40 overdrive 8 fade q 0.02 0.5 0.25 gain -10
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Vanish.wav" synth 0.45 pinknoise bandpass 2000 1500 fade q 0.05 0.45 0.35 gain -10
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Spit.wav" synth 0.2 brownnoise highpass 600 overdrive 6 fade q 0.005 0.2 0.15 gain -6
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Beam.wav" synth 1.5 sawtooth 110 sine 113 remix - tremolo 9 30 fade q 0.1 1.5 0.3 gain -12
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Howl.wav" synth 1.2 sawtooth 160-260 tremolo 6 40 overdrive 6 fade q 0.1 1.2 0.5 gain -8
sox -n -r 22050 -c 1 -b 16 "$snd/Zombie_Dash.wav" synth 0.3 whitenoise bandpass 900 700 fade q 0.05 0.3 0.2 gain -9
# Yard hazards: three camp alarms (a two-tone siren, a fast bell, a falling whoop), a barrel's burst and a wreck's crash.
sox -n -r 22050 -c 1 -b 16 "$snd/World_Alarm1.wav" synth 1.2 square 620 square 880 remix - tremolo 3 100 fade q 0.02 1.2 0.1 gain -14
sox -n -r 22050 -c 1 -b 16 "$snd/World_Alarm2.wav" synth 1.0 sine 1400 tremolo 14 90 overdrive 4 fade q 0.01 1.0 0.1 gain -12
sox -n -r 22050 -c 1 -b 16 "$snd/World_Alarm3.wav" synth 1.1 sawtooth 900-400 tremolo 4 60 fade q 0.02 1.1 0.1 gain -14
sox -n -r 22050 -c 1 -b 16 "$snd/World_Burst.wav" synth 0.5 brownnoise lowpass 1200 overdrive 14 fade q 0.002 0.5 0.4 gain -5
sox -n -r 22050 -c 1 -b 16 "$snd/World_Crash.wav" synth 0.9 whitenoise lowpass 2500 tremolo 30 60 overdrive 10 fade q 0.005 0.9 0.7 gain -6
# The helicopter's rotor: a low, fast chop over a dull engine hum, looped.
sox -n -r 22050 -c 1 -b 16 "$snd/Rotor_Loop.wav" synth 1.0 brownnoise synth 1.0 sine amod 11 80 lowpass 700 gain -10

# The beeper: a pager's double chirp for its first talk, and a burst of radio static under the camp's lines.
sox -n -r 22050 -c 1 -b 16 "$snd/Beeper_Ring.wav" synth 0.12 square 2100 pad 0 0.08 repeat 2 fade q 0.005 0.6 0.05 gain -12
sox -n -r 22050 -c 1 -b 16 "$snd/Radio_Static.wav" synth 0.8 whitenoise bandpass 1800 1200 tremolo 13 60 fade q 0.05 0.8 0.3 gain -16

# The camp plane: its engine coming in louder and a little lower as it nears (8 s), ticking over and cutting out
# on the pad, revving up for the take-off (8 s), and the drone left once it is far away. Repeatable noise (-R).
sox -R -n -r 22050 -c 1 -b 16 "$snd/Plane_Approach.wav" synth 8 sawtooth 150-95 brownnoise remix - tremolo 21 45 lowpass 1100 fade q 6 8 0.4 gain -9
sox -R -n -r 22050 -c 1 -b 16 "$snd/Plane_Idle.wav" synth 4 sawtooth 80-45 brownnoise remix - tremolo 9 70 lowpass 600 fade q 0.05 4 2.5 gain -12
sox -R -n -r 22050 -c 1 -b 16 "$snd/Plane_LiftOff.wav" synth 8 sawtooth 60-160 brownnoise remix - tremolo 24 55 lowpass 1200 fade q 0.8 8 1.5 gain -8
sox -R -n -r 22050 -c 1 -b 16 "$snd/Plane_Far.wav" synth 3 sawtooth 170 brownnoise remix - tremolo 19 35 lowpass 500 fade q 0.1 3 2.6 gain -20
