#!/usr/bin/env bash
# Makes the experience's generated media from nothing but ffmpeg's own sources and filters and espeak-ng:
# the 360-degree videos of the video room with their stills, and Zidu's and the tutorial's voice lines.
# Run from anywhere; it overwrites content/videos, the *_360 stills and the voice WAVs. Names given as arguments
# (ocean, desert, aurora, deepzoom, voices) make only those.
# Needs: ffmpeg (with libx264 and the lavfi sources), espeak-ng, and content/fonts/DejaVuSansMono-Bold.ttf.
set -euo pipefail
cd "$(dirname "$0")/../.."
videos=content/videos
textures=content/textures
sounds=content/sounds
font=content/fonts/DejaVuSansMono-Bold.ttf
mkdir -p "$videos" "$textures" "$sounds"

# 1920 x 960 equirectangular (2:1), 12 s at 24 frames a second, H.264 at a quality that keeps each to a few MB,
# with a stereo AAC sound track. $1 name, $2 title on the picture, $3 video filter graph, $4 audio filter graph,
# $5 the x264 quality (a busier picture gets a higher number, to stay small).
want() { [ -z "$only" ] || [[ " $only " == *" $1 "* ]]; }
only="$*"

video() {
  want "$1" || return 0
  local name=$1 title=$2 picture=$3 sound=$4 quality=${5:-30}
  ffmpeg -v error -y \
    -f lavfi -i "$picture,drawtext=fontfile=$font:text='$title':fontsize=64:fontcolor=white@0.85:x=(w-text_w)/2:y=h*0.42:shadowx=3:shadowy=3,format=yuv420p" \
    -f lavfi -i "$sound" \
    -t 12 -r 24 -c:v libx264 -preset medium -crf "$quality" -pix_fmt yuv420p -c:a aac -b:a 96k -ac 2 -ar 48000 -movflags +faststart \
    "$videos/$name.mp4"
  # The still for the preview sphere and the button: one picture from 3 s in, 2048 x 1024.
  ffmpeg -v error -y -ss 3 -i "$videos/$name.mp4" -frames:v 1 -vf scale=2048:1024 -q:v 4 "$textures/${name}_360.jpg"
  echo "$videos/$name.mp4 $(du -h "$videos/$name.mp4" | cut -f1)"
}

size=1920x960
# Sky over a sea whose waves roll along under the horizon.
video ocean "OCEAN 360" \
  "gradients=s=$size:c0=0x5aa9e6:c1=0xcfe8f7:c2=0x1b5f9e:c3=0x082a52:nb_colors=4:x0=0:y0=0:x1=0:y1=960:speed=0.00001:r=24,format=rgb24,geq=r='r(X,Y)':g='clip(g(X,Y)+18*sin(X/23+Y/9-T*3)*gt(Y,H/2),0,255)':b='clip(b(X,Y)+30*sin(X/23+Y/9-T*3)*gt(Y,H/2),0,255)'" \
  "anoisesrc=color=brown:amplitude=0.5:sample_rate=48000,lowpass=f=500,volume='0.6+0.4*sin(2*PI*0.12*t)':eval=frame,aformat=channel_layouts=stereo"
# Blue sky over bands of sand that drift in the heat.
video desert "DESERT DUNES" \
  "gradients=s=$size:c0=0x3f8fd8:c1=0xf3e2b3:c2=0xe0a458:c3=0x8a4b1c:nb_colors=4:x0=0:y0=0:x1=0:y1=960:speed=0.00001:r=24,format=rgb24,geq=r='clip(r(X,Y)-22*sin(X/61+T*0.5)*gt(Y,H/2),0,255)':g='clip(g(X,Y)-22*sin(X/61+T*0.5)*gt(Y,H/2),0,255)':b='b(X,Y)'" \
  "anoisesrc=color=pink:amplitude=0.25:sample_rate=48000,highpass=f=300,lowpass=f=2500,volume='0.5+0.5*sin(2*PI*0.07*t)':eval=frame,aformat=channel_layouts=stereo"
# Green lights that grow and fade over a night sky.
video aurora "AURORA NIGHT" \
  "life=s=240x120:mold=20:r=12:ratio=0.5:death_color=#030a1c:life_color=#3dff9a:mold_color=#2b1f6a,scale=$size:flags=bicubic,gblur=sigma=6,fps=24" \
  "sine=frequency=110:sample_rate=48000,volume=0.2,aformat=channel_layouts=stereo[a];sine=frequency=164.81:sample_rate=48000,volume=0.15,aformat=channel_layouts=stereo[b];[a][b]amix=inputs=2,tremolo=f=0.3:d=0.6" 32
# A zoom into the Mandelbrot set, its colours turning.
video deepzoom "DEEP ZOOM" \
  "mandelbrot=s=$size:rate=24:maxiter=256:outer=normalized_iteration_count:start_scale=2:end_scale=0.02:end_pts=300,hue=h=t*10" \
  "sine=frequency=220:sample_rate=48000,volume=0.2,vibrato=f=0.5:d=0.4,aformat=channel_layouts=stereo,aecho=0.8:0.6:400:0.4" 35

# Voice lines: espeak-ng, a light voice, 22 kHz mono 16-bit; each is also shown as a subtitle by the graphs.
say() {
  want voices || return 0
  espeak-ng -v en-us+f4 -s 150 -p 62 -w "$sounds/$1.wav" "$2"
  echo "$sounds/$1.wav"
}
say tutorial_welcome "Welcome to Arvo. Look around: move the mouse with the right button held."
say tutorial_grab "Now pick up the glowing cube: point at it and hold the grip."
say tutorial_teleport "Well done. Aim at the green pad and let go to teleport there."
say tutorial_turn "Great. Now turn around with the right stick."
say tutorial_done "You are ready. Off to the lobby!"
say zidu_hello "Hi! I am Zidu. Pick me up, if you like."
say zidu_held "Whee! You caught me!"
say zidu_shaken "Whoa, stop shaking me! I am all dizzy."
say zidu_thrown "Hey! Don't throw me! I am coming back."
say zidu_look "Psst! Over here. Look at me!"
say zidu_quiz "Time for a little quiz. Which place would you like to visit? Point at a card and press the trigger."
say zidu_answer "Great choice! The portal is open. Walk through it, and see you there."
say portal_enter "Hold on tight!"
